/*
 * Wraps the engine's country lookup so that a code without a name yields a marked text instead of
 * null.
 */
using Quenzel.Engine;

/// <summary>English country names from ISO two-letter codes.</summary>
public class CountryCodeConverter
{
    public const string InvalidPrefix = "Invalid ISO Country Code: ";

    public static string GetCountryFullName(string isoCode)
    {
        // A null or empty code skips the lookup and gives the bare prefix.
        var name = string.IsNullOrEmpty(isoCode) ? null : Countries.EnglishName(isoCode);
        return name ?? InvalidPrefix + isoCode;
    }

    public static void Main(string[] args)
    {
        foreach (var code in new[] { "US", "GB", "JP", "IN", "INVALID" })
            Console.WriteLine("ISO Code: " + code + " -> Country Name: " + GetCountryFullName(code));
    }
}
