using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Desktop.Text;

/// <summary>The English country names of the country table, read from the data copied next to the program.</summary>
public static class CountryNames
{
    public const string RelativePath = "Data/countries.json";

    /// <summary>The names, or none (with a warning) when the table is missing or broken.</summary>
    public static IReadOnlyList<string> Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, RelativePath);
        try
        {
            var table = JObject.Parse(File.ReadAllText(path));
            return [.. table.Properties().Select(p => p.Value.Type == JTokenType.String ? (string?)p.Value : null).OfType<string>()];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            EngineLog.Warning($"Country table \"{path}\" could not be read ({e.Message}); text keeps to Latin-1.");
            return [];
        }
    }
}
