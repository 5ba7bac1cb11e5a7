using System.Globalization;
using Quenzel.Engine;

namespace Quenzel.Desktop.Text;

/// <summary>One laid-out line: its text and its top-left corner, measured from the box's top-left with y down.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>Text fitted into a box: the font size chosen and the lines.</summary>
public sealed record LaidOutText(float FontSize, IReadOnlyList<TextLine> Lines)
{
    public static readonly LaidOutText Empty = new(0, []);
}

/// <summary>Breaks text into lines (explicit breaks, optional word wrap), shrinks it to fit and aligns it in a box.</summary>
public static class TextLayout
{
    private const float Slack = 0.01f;

    public static LaidOutText Layout(string text, float boxWidth, float boxHeight, float fontSize, TextAlign align,
        bool wrap, bool shrinkToFit, float minFontSize, IFontMetrics measurer)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return LaidOutText.Empty;
        var size = fontSize;
        var lines = Break(text, boxWidth, size, wrap, measurer);
        var min = Math.Clamp(minFontSize, 1f, fontSize);
        if (shrinkToFit && !Fits(lines, boxWidth, boxHeight, size, measurer) && min < fontSize)
        {
            // The largest size, to a tenth of a unit, at which the text fits; the minimum when none does.
            float lo = min, hi = fontSize;
            var best = min;
            var bestLines = Break(text, boxWidth, min, wrap, measurer);
            while (hi - lo > 0.1f)
            {
                var mid = (lo + hi) / 2f;
                var attempt = Break(text, boxWidth, mid, wrap, measurer);
                if (Fits(attempt, boxWidth, boxHeight, mid, measurer))
                {
                    best = mid;
                    bestLines = attempt;
                    lo = mid;
                }
                else hi = mid;
            }
            size = best;
            lines = bestLines;
        }
        return Place(lines, boxWidth, boxHeight, size, align, measurer);
    }

    /// <summary>Height of a block of <paramref name="lineCount"/> lines.</summary>
    public static float BlockHeight(int lineCount, float size, IFontMetrics measurer) =>
        lineCount <= 0 ? 0 : (lineCount - 1) * measurer.LineHeight(size) + size;

    private static bool Fits(List<string> lines, float boxWidth, float boxHeight, float size, IFontMetrics measurer)
    {
        if (BlockHeight(lines.Count, size, measurer) > boxHeight + Slack) return false;
        foreach (var line in lines)
            if (measurer.Width(line, size) > boxWidth + Slack) return false;
        return true;
    }

    private static LaidOutText Place(List<string> lines, float boxWidth, float boxHeight, float size, TextAlign align, IFontMetrics measurer)
    {
        var block = BlockHeight(lines.Count, size, measurer);
        var top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => boxHeight - block,
            _ => (boxHeight - block) / 2f,
        };
        var placed = new List<TextLine>(lines.Count);
        var lineHeight = measurer.LineHeight(size);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = measurer.Width(lines[i], size);
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => boxWidth - w,
                _ => (boxWidth - w) / 2f,
            };
            placed.Add(new TextLine(lines[i], x, top + i * lineHeight, w));
        }
        return new LaidOutText(size, placed);
    }

    /// <summary>
    /// Splits at line breaks and, when wrapping, at spaces (a word too long for a line is split between text
    /// elements). Each line takes as many words (or elements) as fit, found by doubling and then halving the
    /// count, so a line of k of them is measured O(log k) times rather than once per word: measuring stays near
    /// linear in the text's length however long its lines are.
    /// </summary>
    public static List<string> Break(string text, float boxWidth, float size, bool wrap, IFontMetrics measurer)
    {
        var result = new List<string>();
        bool Fits(string candidate) => measurer.Width(candidate, size) <= boxWidth + Slack;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || Fits(paragraph))
            {
                result.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = "";
            var i = 0;
            while (i < words.Length)
            {
                if (line.Length > 0)
                {
                    var head = line;
                    var more = LongestFit(words.Length - i, 0, n => Fits(head + " " + string.Join(' ', words, i, n)));
                    if (more > 0) line += " " + string.Join(' ', words, i, more);
                    i += more;
                    if (i == words.Length) break;
                    result.Add(line);
                    line = "";
                }
                var start = i;
                var fitting = LongestFit(words.Length - i, 0, n => Fits(string.Join(' ', words, start, n)));
                if (fitting > 0)
                {
                    line = string.Join(' ', words, i, fitting);
                    i += fitting;
                    continue;
                }
                // A word too long for a line is split between text elements; its last piece starts the next line.
                line = SplitWord(words[i], result, Fits);
                i++;
            }
            result.Add(line);
        }
        return result;
    }

    // Adds the full pieces of a word to the lines and returns the last piece, which may not fill its line.
    private static string SplitWord(string word, List<string> lines, Func<string, bool> fits)
    {
        var starts = StringInfo.ParseCombiningCharacters(word);
        int End(int element) => element < starts.Length ? starts[element] : word.Length;
        var from = 0;
        while (true)
        {
            var first = from;
            var count = LongestFit(starts.Length - from, 1, n => fits(word[starts[first]..End(first + n)]));
            var piece = word[starts[from]..End(from + count)];
            from += count;
            if (from == starts.Length) return piece;
            lines.Add(piece);
        }
    }

    /// <summary>
    /// The largest count in [<paramref name="least"/>, <paramref name="available"/>] for which
    /// <paramref name="fits"/> holds (a count above one that does not fit never fits); counts below
    /// <paramref name="least"/> are not asked. Doubles the count until it fails, then halves the gap.
    /// </summary>
    private static int LongestFit(int available, int least, Func<int, bool> fits)
    {
        int good = least, step = 1;
        while (good < available)
        {
            var next = Math.Min(available, good + step);
            if (!fits(next))
            {
                int lo = good + 1, hi = next - 1;
                while (lo <= hi)
                {
                    var mid = lo + (hi - lo) / 2;
                    if (fits(mid))
                    {
                        good = mid;
                        lo = mid + 1;
                    }
                    else hi = mid - 1;
                }
                return good;
            }
            good = next;
            step *= 2;
        }
        return good;
    }
}
