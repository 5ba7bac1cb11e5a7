using System.Globalization;
using Newtonsoft.Json;

/// <summary>
/// Reads the level file's whole numbers as the level checker does: only a JSON whole number is one. A number with a
/// fraction or an exponent is refused, never rounded into a count or a grid position, and so is a number written
/// as text.
/// </summary>
internal sealed class WholeNumberConverter : JsonConverter<int>
{
    public override bool CanWrite => false;

    public override int ReadJson(JsonReader reader, Type objectType, int existingValue, bool hasExistingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.Integer
            ? Convert.ToInt32(reader.Value, CultureInfo.InvariantCulture)
            : throw new JsonSerializationException($"expected a whole number at \"{reader.Path}\", not {reader.TokenType} {reader.Value}");

    public override void WriteJson(JsonWriter writer, int value, JsonSerializer serializer) => throw new NotSupportedException();
}
