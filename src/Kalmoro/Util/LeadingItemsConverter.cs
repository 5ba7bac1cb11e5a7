using Newtonsoft.Json;

namespace Kalmoro;

/// <summary>
/// Reads a JSON array into an array of at most <paramref name="maxItems"/> items; the items after them are
/// skipped as they are read, so a huge array never becomes a huge number of objects. Writes as usual.
/// </summary>
public sealed class LeadingItemsConverter<T>(int maxItems) : JsonConverter
{
    public int MaxItems { get; } = maxItems >= 0 ? maxItems : throw new ArgumentOutOfRangeException(nameof(maxItems));

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(T[]);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.StartArray)
            throw new JsonSerializationException("Expected a JSON array for " + objectType.Name + ", got " + reader.TokenType + ".");
        var items = new List<T>(Math.Min(MaxItems, 64));
        while (Next(reader) != JsonToken.EndArray)
        {
            if (items.Count < MaxItems) items.Add(serializer.Deserialize<T>(reader)!);
            else reader.Skip();
        }
        return items.ToArray();
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException();

    // The next token that is not a comment; the array's end when the text ends early is the reader's own error.
    private static JsonToken Next(JsonReader reader)
    {
        do
        {
            if (!reader.Read()) throw new JsonSerializationException("Unexpected end of a JSON array.");
        }
        while (reader.TokenType == JsonToken.Comment);
        return reader.TokenType;
    }
}
