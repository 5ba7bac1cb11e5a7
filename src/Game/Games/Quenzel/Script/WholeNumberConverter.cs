using System.Globalization;
using Newtonsoft.Json;

/// <summary>
/// Reads the level file's whole numbers as the text reader does: a number with a fraction or an exponent is
/// refused, never rounded into a count or a grid position; a whole number written as text still reads.
/// </summary>
internal sealed class WholeNumberConverter : JsonConverter<int>
{
    public override bool CanWrite => false;

    public override int ReadJson(JsonReader reader, Type objectType, int existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType switch
        {
            JsonToken.Integer => Convert.ToInt32(reader.Value, CultureInfo.InvariantCulture),
            JsonToken.String when int.TryParse((string?)reader.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
            _ => throw new JsonSerializationException($"expected a whole number at \"{reader.Path}\", not {reader.TokenType} {reader.Value}"),
        };

    public override void WriteJson(JsonWriter writer, int value, JsonSerializer serializer) => throw new NotSupportedException();
}
