/*
 * Compares the output of DisplayName.Clip for names at and just past its two limits, 16 text
 * elements and 64 UTF-16 units.
 */
namespace Quenzel.Game.Tests.Common;

public sealed class DisplayNameTests
{
    private const string E = "\u2026";
    /// <summary>
    /// A letter with three combining marks: one text element but four units, so 16 of them reach
    /// both limits at once.
    /// </summary>
    private static readonly string Cluster = "e\u0301\u0302\u0303";

    /// <summary>
    /// The ellipsis counts as an element, so 17 letters become 15 plus the ellipsis. Elements are
    /// never split: the c with 60,000 marks goes as a whole and leaves "ab" before the ellipsis.
    /// </summary>
    public static TheoryData<string?, string> Cases() => new()
    {
        { null, "" },
        { "", "" },
        { "Bob", "Bob" },
        { "SixteenCharsName", "SixteenCharsName" },
        { "SeventeenCharName", "SeventeenCharNa" + E },
        { string.Concat(Enumerable.Repeat("\U0001F642", 16)), string.Concat(Enumerable.Repeat("\U0001F642", 16)) },
        { string.Concat(Enumerable.Repeat("\U0001F642", 17)), string.Concat(Enumerable.Repeat("\U0001F642", 15)) + E },
        // 16 elements in exactly 64 units stay whole; one more mark makes 65 units, so the last whole element goes.
        { string.Concat(Enumerable.Repeat(Cluster, 16)), string.Concat(Enumerable.Repeat(Cluster, 16)) },
        { string.Concat(Enumerable.Repeat(Cluster, 16)) + "\u0304", string.Concat(Enumerable.Repeat(Cluster, 15)) + E },
        { "abc" + new string('\u0301', 60_000), "ab" + E },
        { new string('n', 1_000_000), new string('n', 15) + E },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_name_keeps_to_sixteen_text_elements_in_sixty_four_units_or_ends_in_an_ellipsis(string? name, string drawn) =>
        Assert.Equal(drawn, DisplayName.Clip(name));
}
