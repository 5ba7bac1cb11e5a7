using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json;

namespace Kalmoro;

/// <summary>
/// The JSON rules of the backend wire and of stored records: the serialiser's default rules, never its
/// global defaults, and date-like texts kept as texts when reading.
/// </summary>
public static class WireJson
{
    private static readonly JsonSerializer Serializer = CreateSerializer();

    /// <summary>Compact JSON text of <paramref name="value"/>.</summary>
    public static string Serialize(object? value)
    {
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        Serializer.Serialize(writer, value);
        return writer.ToString();
    }

    public static T? Deserialize<T>(string text) => Deserialize<T>(text, Serializer);

    /// <summary>
    /// Reads <paramref name="text"/> straight into T with the wire rules and <paramref name="converters"/>
    /// besides, building no object tree on the way.
    /// </summary>
    public static T? Deserialize<T>(string text, params JsonConverter[] converters)
    {
        if (converters.Length == 0) return Deserialize<T>(text, Serializer);
        var serializer = CreateSerializer();
        foreach (var converter in converters) serializer.Converters.Add(converter);
        return Deserialize<T>(text, serializer);
    }

    private static T? Deserialize<T>(string text, JsonSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = CreateReader(text);
        var value = serializer.Deserialize<T>(reader);
        EnsureEnd(reader);
        return value;
    }

    /// <summary>
    /// Whether a text that must be one JSON object has a top-level member named exactly <paramref name="name"/>.
    /// Reads the text as a stream: member values are skipped, not built.
    /// </summary>
    public static bool HasMember(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = CreateReader(text);
        if (!ReadPastComments(reader) || reader.TokenType != JsonToken.StartObject)
            throw new JsonReaderException("The text is not a JSON object.");
        var found = false;
        while (ReadPastComments(reader) && reader.TokenType == JsonToken.PropertyName)
        {
            found |= (string)reader.Value! == name;
            if (!ReadPastComments(reader)) break;
            reader.Skip();
        }
        if (reader.TokenType != JsonToken.EndObject)
            throw new JsonReaderException("The JSON object is not complete.");
        EnsureEnd(reader);
        return found;
    }

    private static bool ReadPastComments(JsonReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }

    /// <summary>Parses a whole text as one JSON value; an empty text gives null.</summary>
    public static JToken? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = CreateReader(text);
        if (!reader.Read())
            return null;
        var token = JToken.Load(reader);
        EnsureEnd(reader);
        return token;
    }

    /// <summary>Parses a text that must be a JSON object; member names are compared exactly.</summary>
    public static JObject ParseObject(string text) =>
        Parse(text) as JObject ?? throw new JsonReaderException("The text is not a JSON object.");

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Wire models and stored records are classes of the program's rooted assemblies, kept whole; the serialiser reads and writes them without generated code.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Wire models and stored records are classes of the program's rooted assemblies, kept whole; the serialiser reads and writes them without generated code.")]
    public static T? ToObject<T>(JToken token) => token.ToObject<T>(Serializer);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Wire models and stored records are classes of the program's rooted assemblies, kept whole; the serialiser reads and writes them without generated code.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Wire models and stored records are classes of the program's rooted assemblies, kept whole; the serialiser reads and writes them without generated code.")]
    private static JsonSerializer CreateSerializer() =>
        JsonSerializer.Create(new JsonSerializerSettings { DateParseHandling = DateParseHandling.None });

    private static JsonTextReader CreateReader(string text) => new(new StringReader(text))
    {
        DateParseHandling = DateParseHandling.None,
    };

    // Reads on past the value just loaded: only comments may follow it.
    private static void EnsureEnd(JsonReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("Additional text after the JSON value.");
        }
    }
}
