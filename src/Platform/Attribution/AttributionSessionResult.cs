using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>What a session start or restart reports: an error, link data, or nothing found.</summary>
public sealed class AttributionSessionResult
{
    private AttributionSessionResult(string? error, AttributionObject? attribution, LinkProperties linkProperties) =>
        (Error, Attribution, LinkProperties) = (error, attribution, linkProperties);

    /// <summary>No link led to this install: no error and no control parameters.</summary>
    public static AttributionSessionResult None { get; } =
        new(null, new AttributionObject([]), new LinkProperties(new Dictionary<string, string>()));

    public string? Error { get; }

    public AttributionObject? Attribution { get; }

    public LinkProperties LinkProperties { get; }

    public static AttributionSessionResult Failure(string error) =>
        new(error ?? throw new ArgumentNullException(nameof(error)), null, new LinkProperties(new Dictionary<string, string>()));

    /// <summary>
    /// Link data from a JSON object: the object is the attribution, and each of its members a control parameter
    /// (texts as they are, other values as compact JSON).
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static AttributionSessionResult FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JObject data;
        try
        {
            // Date-like texts stay texts, so the data is passed on exactly as it came.
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            data = JObject.Load(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            if (!reader.OnlyCommentsFollow())
                throw new JsonReaderException("Additional text after the JSON object.");
        }
        catch (JsonReaderException e)
        {
            throw new FormatException("Attribution data must be a JSON object: " + e.Message, e);
        }
        var controls = data.Properties().ToDictionary(
            p => p.Name,
            p => p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString(Formatting.None));
        return new AttributionSessionResult(null, new AttributionObject(data), new LinkProperties(controls));
    }
}
