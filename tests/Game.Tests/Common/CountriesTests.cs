/*
 * Checks country lookup by code, the order of the built-in table, and the parsing and loading of
 * other tables. Lookup ignores case and gives null for unknown, overlong, empty and null codes.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Common;

public sealed class CountriesTests
{
    [Theory]
    [InlineData("JP", "Japan")]
    [InlineData("us", "United States")]
    [InlineData("Gb", "United Kingdom")]
    [InlineData("XX", null)]
    [InlineData("INVALID", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void English_names_by_code(string? code, string? name)
    {
        Assert.Equal(name, Countries.EnglishName(code));
    }

    [Fact]
    public void The_table_is_sorted_by_code()
    {
        var codes = Countries.All.Keys.ToList();
        // Guards the order check, which an empty table would pass.
        Assert.True(codes.Count > 200);
        Assert.Equal(codes.Order(StringComparer.Ordinal), codes);
    }

    [Fact]
    public void Reading_a_table_normalises_codes_and_skips_bad_entries()
    {
        using var host = new HeadlessHost();
        // "zz" is stored as "ZZ" and sorted after "AA" although it was read first. The
        // three-letter code and the empty name are each dropped with a warning, hence two
        // warnings.
        var table = Countries.Parse("""{"zz": "Zedland", "AA": "Aland", "ABC": "Too long", "AB": ""}""");
        Assert.Equal(["AA", "ZZ"], table.Keys);
        Assert.Equal("Zedland", Countries.Lookup(table, "zZ"));
        Assert.Equal(2, host.Logs.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_missing_table_is_an_error_not_a_crash()
    {
        using var host = new HeadlessHost();
        var table = Countries.LoadEmbedded("Quenzel.Data.missing.json");
        // The result is an empty table, not null, so lookups on it still work.
        Assert.Empty(table);
        Assert.Null(Countries.Lookup(table, "JP"));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("country table is missing"));
    }
}
