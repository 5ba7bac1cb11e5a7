using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Newtonsoft.Json;

namespace Kalmoro;

/// <summary>
/// The text of an event's parameters as the backend's event log reads it: compact JSON, members in order, and
/// doubles with 15 significant digits when those read back as the same value, else with 17.
/// </summary>
internal static class EventMessage
{
    private static readonly JsonSerializer Serializer = CreateSerializer();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The serialiser writes a Dictionary<string, object?> of event parameters: texts, numbers and the program's own records, kept whole in its rooted assemblies.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The serialiser writes a Dictionary<string, object?> of event parameters: texts, numbers and the program's own records, kept whole in its rooted assemblies.")]
    private static JsonSerializer CreateSerializer() =>
        JsonSerializer.Create(new JsonSerializerSettings { Converters = [new DoubleConverter()] });

    public static string Write(Dictionary<string, object?> members)
    {
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        Serializer.Serialize(writer, members);
        return writer.ToString();
    }

    /// <summary>The number text of <paramref name="value"/>, always with a decimal point or an exponent.</summary>
    private static string DoubleText(double value)
    {
        var text = value.ToString("G15", CultureInfo.InvariantCulture);
        if (double.Parse(text, CultureInfo.InvariantCulture) != value)
            text = value.ToString("G17", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override bool CanRead => false;

        public override void WriteJson(JsonWriter writer, double value, JsonSerializer serializer)
        {
            // Not-a-number and the infinities keep the serialiser's own form.
            if (double.IsFinite(value)) writer.WriteRawValue(DoubleText(value));
            else writer.WriteValue(value);
        }

        public override double ReadJson(JsonReader reader, Type objectType, double existingValue, bool hasExistingValue,
            JsonSerializer serializer) => throw new NotSupportedException();
    }
}
