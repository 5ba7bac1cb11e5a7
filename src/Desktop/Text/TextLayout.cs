using System.Globalization;
using System.Text;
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

    /// <summary>Splits at line breaks and, when wrapping, at spaces (a word too long for a line is split between characters).</summary>
    public static List<string> Break(string text, float boxWidth, float size, bool wrap, IFontMetrics measurer)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || measurer.Width(paragraph, size) <= boxWidth + Slack)
            {
                result.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measurer.Width(candidate, size) <= boxWidth + Slack)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line.ToString());
                    line.Clear();
                }
                if (measurer.Width(word, size) <= boxWidth + Slack)
                {
                    line.Append(word);
                    continue;
                }
                // Split the long word between text elements; the last piece starts the next line.
                var piece = new StringBuilder();
                var e = StringInfo.GetTextElementEnumerator(word);
                while (e.MoveNext())
                {
                    var element = e.GetTextElement();
                    if (piece.Length > 0 && measurer.Width(piece + element, size) > boxWidth + Slack)
                    {
                        result.Add(piece.ToString());
                        piece.Clear();
                    }
                    piece.Append(element);
                }
                line.Append(piece);
            }
            result.Add(line.ToString());
        }
        return result;
    }
}
