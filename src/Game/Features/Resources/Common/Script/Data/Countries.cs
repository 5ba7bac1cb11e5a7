using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json;
using Quenzel.Engine;

/// <summary>
/// English country names by ISO 3166 two-letter code, from the game's committed table countries.json beside this
/// file (embedded in the game's assembly), so that names and flag files agree on every machine.
/// </summary>
public static class Countries
{
    internal const string ResourceName = "Quenzel.Data.countries.json";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> Table = new(() => LoadEmbedded(ResourceName));

    /// <summary>Every code and its name, sorted by code.</summary>
    public static IReadOnlyDictionary<string, string> All => Table.Value;

    /// <summary>The English name for a code in any letter case; null when the code is empty or unknown.</summary>
    public static string? EnglishName(string? code) => Lookup(Table.Value, code);

    internal static string? Lookup(IReadOnlyDictionary<string, string> table, string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        return table.TryGetValue(code.Trim().ToUpperInvariant(), out var name) ? name : null;
    }

    internal static IReadOnlyDictionary<string, string> LoadEmbedded(string resourceName)
    {
        using var stream = typeof(Countries).Assembly.GetManifestResourceStream(resourceName);
        if (stream is null)
        {
            EngineLog.Error($"The country table is missing: embedded resource \"{resourceName}\" not found; no country names are known.");
            return Empty;
        }
        using var reader = new StreamReader(stream);
        try
        {
            return Parse(reader.ReadToEnd());
        }
        catch (JsonException e)
        {
            EngineLog.Error($"The country table \"{resourceName}\" cannot be read: {e.Message}");
            return Empty;
        }
    }

    private static readonly IReadOnlyDictionary<string, string> Empty =
        new ReadOnlyDictionary<string, string>(new SortedDictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads a table {"AD": "Andorra", ...}; entries whose key is not two letters are skipped with a warning.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads a Dictionary<string, string?> that this call names, so its code is compiled; the serialiser fills it without generated code.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reads a Dictionary<string, string?> that this call names, so its code is compiled; the serialiser fills it without generated code.")]
    internal static IReadOnlyDictionary<string, string> Parse(string json)
    {
        var raw = JsonConvert.DeserializeObject<Dictionary<string, string?>>(json) ?? [];
        var table = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, name) in raw)
        {
            var code = key.Trim().ToUpperInvariant();
            if (code.Length != 2 || !code.All(char.IsAsciiLetterUpper) || string.IsNullOrWhiteSpace(name))
            {
                EngineLog.Warning($"Country table: entry \"{key}\" skipped (needs a two-letter code and a name).");
                continue;
            }
            table[code] = name;
        }
        return new ReadOnlyDictionary<string, string>(table);
    }
}
