/*
 * Checks text layout, line breaking, shrinking and character replacement against sizes that can be
 * worked out by hand. The Mono metrics give each UTF-16 unit half the font size, so a box width
 * converts directly to a number of characters. Counting hands its measuring to Mono and totals the
 * units it was given, which lets one test bound the amount of work instead of the time it takes.
 * The last test needs no metrics: it compares a set built from the country names with the ASCII
 * set.
 */
using Quenzel.Desktop.Text;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class TextTests
{
    // Every character is half the font size wide; lines are the font size apart.
    private sealed class Mono : IFontMetrics
    {
        public float Width(string text, float fontSize) => text.Length * fontSize / 2f;
        public float LineHeight(float fontSize) => fontSize;
    }

    private static readonly Mono M = new();

    // As Mono, and counts the UTF-16 units it is given to measure.
    private sealed class Counting : IFontMetrics
    {
        /// <summary>
        /// Grows over the life of the instance and is never reset, so a measurement needs a new
        /// Counting.
        /// </summary>
        public long Units { get; private set; }

        public float Width(string text, float fontSize)
        {
            Units += text.Length;
            return M.Width(text, fontSize);
        }

        public float LineHeight(float fontSize) => fontSize;
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Top, 30f, 0f)]
    [InlineData(TextAlign.TopRight, 60f, 0f)]
    [InlineData(TextAlign.Left, 0f, 20f)]
    [InlineData(TextAlign.Center, 30f, 20f)]
    [InlineData(TextAlign.Right, 60f, 20f)]
    [InlineData(TextAlign.BottomLeft, 0f, 40f)]
    [InlineData(TextAlign.Bottom, 30f, 40f)]
    [InlineData(TextAlign.BottomRight, 60f, 40f)]
    public void AlignmentPlacesTheLineInTheBox(TextAlign align, float x, float y)
    {
        // "abcd" at 20 is 40 wide and 20 high in a 100 x 60 box.
        var line = Assert.Single(TextLayout.Layout("abcd", 100, 60, 20, align, false, false, 10, M).Lines);
        // The free space is 100 - 40 = 60 across and 60 - 20 = 40 down. The near edge gets none of
        // it, the middle half and the far edge the whole, hence x of 0, 30 or 60 and y of 0, 20 or
        // 40.
        Assert.Equal((x, y), (line.X, line.Y));
    }

    [Fact]
    public void WrapBreaksAtSpacesAndSplitsWordsTooLongForALine()
    {
        // At size 10 a character is 5 wide, so a line of 50 holds ten. "one two" takes 7 and
        // adding " three" would make 13, so it breaks there; the twelve-letter word is cut after
        // ten. Without wrap only the newline breaks.
        var lines = TextLayout.Break("one two three\nabcdefghijkl", 50, 10, wrap: true, M);
        Assert.Equal(["one two", "three", "abcdefghij", "kl"], lines);
        Assert.Equal(["one two three", "abcdefghijkl"], TextLayout.Break("one two three\nabcdefghijkl", 50, 10, wrap: false, M));
    }

    /// <summary>
    /// The first case fills its line exactly (4 x 5 = 20) and keeps the double space inside it. In
    /// the next two, the rest of a split word shares its line with the following word: "klmno cd"
    /// is 8 characters of the 10 allowed.
    /// </summary>
    [Theory]
    [InlineData("a  b cd", 20, new[] { "a  b", "cd" })]
    [InlineData("ab abcdefghijklmno cd", 50, new[] { "ab", "abcdefghij", "klmno cd" })]
    [InlineData("abcdefghijklmnopqrstuvwxy z", 50, new[] { "abcdefghij", "klmnopqrst", "uvwxy z" })]
    [InlineData("one two three four five six", 50, new[] { "one two", "three four", "five six" })]
    public void WrapFillsEachLineWithAsManyWordsAsFit(string text, float width, string[] lines) =>
        Assert.Equal(lines, TextLayout.Break(text, width, 10, wrap: true, M));

    public static TheoryData<string, string, float, float> LongTexts() => new()
    {
        // A few letters carrying 60,000 marks, in a name's box: the marks stay on their letter.
        { "marks", "abc" + new string('\u0301', 60_000), 400, 40 },
        // 60,000 units of short words in a box 30,000 wide: two long lines of 10,000 words each.
        { "words", string.Concat(Enumerable.Repeat("ab ", 20_000)), 150_000, 1000 },
        // One word of 60,000 letters split over lines of 400.
        { "letters", new string('w', 60_000), 2000, 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void MeasuringAndWrappingAreNearLinearInTheTextsLength(string kind, string text, float width, float height)
    {
        var counting = new Counting();
        // The starting size and the minimum are both 10, so shrinking is switched on but has no
        // smaller size to go to.
        var laidOut = TextLayout.Layout(text, width, height, 10, TextAlign.TopLeft, wrap: true, shrinkToFit: true, 10, counting);

        // Spaces are taken out of both sides because a break may drop them; everything else must
        // come back once and in order.
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(laidOut.Lines.Select(l => l.Text)).Replace(" ", "", StringComparison.Ordinal));
        // For 60,000 units the limit is 3,840,000. Measuring each prefix of such a text again
        // would take about 1.8 billion, so quadratic work fails clearly, whatever the machine's
        // speed.
        Assert.True(counting.Units <= 64L * text.Length, $"{kind}: {counting.Units} units measured for a text of {text.Length}");
    }

    [Fact]
    public void ShrinkToFitPicksTheLargestSizeThatFitsAndStopsAtTheMinimum()
    {
        // 10 characters in a box 100 wide fit at 20 at most.
        var fitted = TextLayout.Layout("abcdefghij", 100, 100, 50, TextAlign.Center, false, true, 5, M);
        // The width is 10 x size / 2, which reaches 100 at size 20. The range allows a result
        // slightly below that.
        Assert.InRange(fitted.FontSize, 19.8f, 20f);
        Assert.True(M.Width("abcdefghij", fitted.FontSize) <= 100.01f);
        // Fitting a width of 10 would take size 2, so the minimum of 8 wins and the text stays
        // wider than its box.
        var floor = TextLayout.Layout("abcdefghij", 10, 100, 50, TextAlign.Center, false, true, 8, M);
        Assert.Equal(8f, floor.FontSize);
        Assert.Equal(50f, TextLayout.Layout("abcdefghij", 100, 100, 50, TextAlign.Center, false, false, 5, M).FontSize);
    }

    [Fact]
    public void ShrinkToFitWithWrapAlsoFitsTheHeight()
    {
        // Two lines of five characters, "aa bb" and "cc dd", fit the width up to size 16 (5 x 16 /
        // 2 = 40) and are 32 high there. At 20 a line holds four characters, which gives four
        // lines, 80 high.
        var fitted = TextLayout.Layout("aa bb cc dd", 40, 40, 40, TextAlign.TopLeft, true, true, 4, M);
        var height = TextLayout.BlockHeight(fitted.Lines.Count, fitted.FontSize, M);
        Assert.True(height <= 40.01f, $"height {height}");
        Assert.All(fitted.Lines, l => Assert.True(l.Width <= 40.01f));
        Assert.True(fitted.FontSize > 10, $"size {fitted.FontSize} shrank more than needed");
    }

    [Fact]
    public void CodepointsCoverLatin1AndEveryCountryNameAndReplaceTheRest()
    {
        var set = new CodepointSet(Countries.All.Values);
        Assert.NotEmpty(Countries.All);
        foreach (var name in Countries.All.Values) Assert.Equal(name, set.Sanitize(name));
        Assert.True(set.Contains('é') && set.Contains('ÿ') && set.Contains(' '));
        // The newline survives, and the emoji becomes one question mark although it is two UTF-16
        // units.
        Assert.Equal("A?B\nC?", set.Sanitize("A→B\nC😀"));
        Assert.Equal("caf?", CodepointSet.Ascii().Sanitize("café"));
        // The ellipsis stays where the set has it and turns into three dots in ASCII, so sanitized
        // text can be longer than its input.
        Assert.Equal(("Bo\u2026", "Bo..."), (set.Sanitize("Bo\u2026"), CodepointSet.Ascii().Sanitize("Bo\u2026")));
        Assert.Equal(set.Codepoints.Order(), set.Codepoints);
    }
}
