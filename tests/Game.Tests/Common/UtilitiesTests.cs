/*
 * Pins the results of the static helpers in IUtils and Utility, from time and colour formatting to
 * shuffling, click binding and re-parenting, and the time left in the day that Localpush reports.
 * Many cases are plain calls with fixed inputs; those that touch nodes or the clock open a
 * HeadlessHost first, whose start time fixes the answer. Random helpers are checked by length,
 * bounds and contents, because their order changes from run to run.
 */
using System.Globalization;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class UtilitiesTests
{
    /// <summary>
    /// 3723000 ms are 3723 s, or 1 h 2 min 3 s. The short form drops the hours instead of adding
    /// them to the minutes, so 3660000 ms gives 01:00. Hours do not wrap at 24 and may grow to
    /// three digits, and part of a second is cut off, so 999 ms shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3723000, false, "01:02:03")]
    [InlineData(3723000, true, "02:03")]
    [InlineData(90000000, false, "25:00:00")]
    [InlineData(0, false, "00:00:00")]
    [InlineData(3660000, true, "01:00")]
    [InlineData(999, true, "00:00")]
    [InlineData(360000000, false, "100:00:00")]
    [InlineData(-5000, true, "00:0-5")]
    public void FormatsHoursMinutesSeconds(int ms, bool mmss, string expected) =>
        Assert.Equal(expected, IUtils.formatHHmmss(ms, mmss));

    [Fact]
    public void MillisecondTimestampDropsTheFraction()
    {
        var whole = new DateTimeOffset(2026, 1, 5, 9, 0, 0, 123, TimeSpan.Zero);
        // 9000 ticks are 0.9 ms, so rounding instead of cutting would give one millisecond too
        // many.
        using var host = new HeadlessHost(start: whole.AddTicks(9000));
        // A zone nine hours from UTC would show up in the result if local time were taken for UTC.
        host.Clock.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));

        Assert.Equal(whole.ToUnixTimeMilliseconds(), IUtils.getMillisecondTimestamp());
    }

    /// <summary>
    /// Each pair of hex digits is one channel: D2 is 210, 27 is 39 and 64 is 100. Either letter
    /// case is read, and alpha is full.
    /// </summary>
    [Theory]
    [InlineData("#D22764", 210, 39, 100)]
    [InlineData("#8c8c8c", 140, 140, 140)]
    [InlineData("#ffFFff", 255, 255, 255)]
    public void ParsesHexColours(string hex, int r, int g, int b) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), IUtils.formatHEXColor(hex));

    /// <summary>
    /// The three texts with a space have the right length. They matter because .NET's HexNumber
    /// style accepts white space around a number, so a pair such as " D" would parse if nothing
    /// else checked it.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#12G456")]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("# D2764")]
    [InlineData("#D2 764")]
    [InlineData("#D2276 ")]
    public void MalformedHexColourIsAParseFailure(string hex)
    {
        Assert.Throws<FormatException>(() => IUtils.formatHEXColor(hex));
        Assert.Throws<FormatException>(() => Utility.HexToColor(hex));
    }

    /// <summary>
    /// The prefix may be "#", "0x" or missing, and a missing alpha counts as 255. The way back
    /// gives eight upper-case digits without a prefix, so the text itself need not survive the
    /// round trip.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128, "FF000080")]
    [InlineData("0x00FF00", 0, 255, 0, 255, "00FF00FF")]
    [InlineData("1a2B3c", 26, 43, 60, 255, "1A2B3CFF")]
    public void HexAndColourRoundTrip(string hex, int r, int g, int b, int a, string back)
    {
        var color = Utility.HexToColor(hex);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), color);
        Assert.Equal(back, Utility.ColorToHex(color));
    }

    /// <summary>
    /// 1.5 and 2 are cut to FF and -0.2 to 00; without the clamp they would not fit in two hex
    /// digits.
    /// </summary>
    [Fact]
    public void ColourToHexClampsChannels() =>
        Assert.Equal("FF0000FF", Utility.ColorToHex(new Color(1.5f, -0.2f, 0f, 2f)));

    [Theory]
    [InlineData(0, 0, 3, 4, 5f)]
    [InlineData(1, 1, 1, 1, 0f)]
    [InlineData(-1, -1, 2, 3, 5f)]
    public void Distance(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, IUtils.calcDistance(x1, y1, x2, y2), 5);

    [Fact]
    public void RandomSortReturnsNewListWithSameElements()
    {
        var input = new List<char> { 'a', 'b', 'c', 'd', 'e' };
        var sorted = IUtils.ListRandomSort(input);

        Assert.NotSame(input, sorted);
        Assert.Equal("abcde", string.Concat(input));
        // Sorting the result compares the contents without depending on the random order.
        Assert.Equal("abcde", string.Concat(sorted.Order()));
        Assert.Empty(IUtils.ListRandomSort(new List<int>()));
    }

    [Fact]
    public void ShuffleEmptiesItsInput()
    {
        var input = new List<int> { 1, 2, 3, 4 };
        var result = Utility.ShuffleList(input);
        // Unlike ListRandomSort, this helper uses up the list it is given, so a caller that still
        // needs the list must pass a copy.
        Assert.Empty(input);
        Assert.Equal([1, 2, 3, 4], result.Order());
    }

    [Theory]
    [InlineData(9)]
    [InlineData(0)]
    [InlineData(-3)]
    public void RandomStringHasLengthAndAlphabet(int length)
    {
        var s = IUtils.getRandomString(length);
        // A negative length gives an empty string, just as zero does.
        Assert.Equal(Math.Max(0, length), s.Length);
        Assert.All(s, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }

    /// <summary>
    /// The last case has int.MaxValue as its upper bound, where adding one to make an exclusive
    /// bound would overflow.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void RandomNumberIncludesBothBounds(int min, int max)
    {
        // With five possible values, the chance that 200 even draws miss a given one is about 4 in
        // 10^20, so the checks for both bounds do not fail by luck.
        var seen = Enumerable.Range(0, 200).Select(_ => IUtils.getRandomNumber(min, max)).ToHashSet();
        Assert.All(seen, n => Assert.InRange(n, min, max));
        Assert.Contains(max, seen);
        Assert.Contains(min, seen);
    }

    [Fact]
    public void ThousandsSeparatorFollowsCulture()
    {
        using (new CultureScope("en-US")) Assert.Equal("1,234,567", Utility.ChangeThousandsSeparator(1234567));
        using (new CultureScope("de-DE")) Assert.Equal("1.234.567", Utility.ChangeThousandsSeparator(1234567));
    }

    [Fact]
    public void BindingTwiceRunsBothActionsInOrderAndAddsOneButton()
    {
        using var host = new HeadlessHost();
        var node = new Node("bar");
        var calls = new List<string>();

        IUtils.bindClickEvent(node, () => calls.Add("first"));
        IUtils.bindClickEvent(node, () => calls.Add("second"));
        // One click runs both actions, so the second binding must add its listener to the button
        // that the first one made.
        node.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(["first", "second"], calls);
        Assert.Single(node.GetComponents<Button>());
    }

    [Fact]
    public void SetParentKeepsLocalPositionAndScale()
    {
        using var host = new HeadlessHost();
        // The parent is moved, scaled and turned so that keeping the child's world position would
        // visibly change its local values.
        var parent = new Node("parent") { LocalScale = new(2, 2, 1), Rotation = 30 };
        parent.LocalPosition = new(50, 40, 0);
        var child = new Node("child") { LocalScale = new(0.5f, 0.5f, 1) };
        child.LocalPosition = new(10, 20, 0);

        IUtils.setParent(child, parent);

        Assert.Same(parent, child.Parent);
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), child.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1), child.LocalScale);
    }

    [Fact]
    public void LeftTimeOfDayIsTimeToNextUtcMidnight()
    {
        // The last hour of a month makes the next midnight fall in another month, which a plain
        // day number plus one would get wrong.
        using var host = new HeadlessHost(start: new DateTimeOffset(2026, 1, 31, 23, 0, 0, TimeSpan.Zero));
        var push = new Node("push").AddComponent<Localpush>();
        Assert.Equal(TimeSpan.FromHours(1), push.GetLeftTimeDay());
    }
}
