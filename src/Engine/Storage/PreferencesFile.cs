using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Engine;

/// <summary>
/// The preferences file's text: one member per key holding {"int": n}, {"float": x} or {"string": "..."}.
/// Floats that are not finite are written as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferencesFile
{
    public static string Write(IEnumerable<KeyValuePair<string, object>> values)
    {
        var root = new JObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JObject { ["int"] = i },
                float f when float.IsFinite(f) => new JObject { ["float"] = f },
                float f => new JObject { ["float"] = f.ToString(CultureInfo.InvariantCulture) },
                string s => new JObject { ["string"] = s },
                _ => throw new InvalidOperationException($"A preference of type {value.GetType()} cannot be stored."),
            };
        }
        return root.ToString(Formatting.Indented);
    }

    /// <summary>
    /// The values of a file's text. An entry that cannot be read is left out and its key added to
    /// <paramref name="dropped"/>; text that is no JSON object throws <see cref="JsonException"/> or
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static Dictionary<string, object> Read(string text, List<string> dropped)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        if (JToken.ReadFrom(reader) is not JObject root) throw new InvalidDataException("The file holds no JSON object.");

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var prop in root.Properties())
        {
            if (ReadEntry(prop.Value) is { } value) values[prop.Name] = value;
            else dropped.Add(prop.Name);
        }
        return values;
    }

    private static object? ReadEntry(JToken token)
    {
        if (token is not JObject { Count: 1 } entry || entry.First is not JProperty { Value: JValue typed } only) return null;
        return (only.Name, typed.Type, typed.Value) switch
        {
            ("int", JTokenType.Integer, long n) when n is >= int.MinValue and <= int.MaxValue => (int)n,
            ("float", JTokenType.Float, double d) => (float)d,
            ("float", JTokenType.Integer, long n) => (float)n,
            ("float", JTokenType.String, "NaN") => float.NaN,
            ("float", JTokenType.String, "Infinity") => float.PositiveInfinity,
            ("float", JTokenType.String, "-Infinity") => float.NegativeInfinity,
            ("string", JTokenType.String, string s) => s,
            _ => null,
        };
    }
}
