using System.Text;

namespace Quenzel.Desktop.Text;

/// <summary>
/// The characters the font atlas holds: printable Latin-1, the ellipsis that ends a clipped name, and every
/// character of the given texts (the country names). Text drawn with a character outside the set shows "?" in
/// its place (an ellipsis outside it shows as three dots).
/// </summary>
public sealed class CodepointSet
{
    public const int Fallback = '?';
    public const int Ellipsis = 0x2026;

    private readonly HashSet<int> set;

    public CodepointSet(IEnumerable<string> extraTexts, bool latin1 = true)
    {
        set = [];
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        if (latin1)
        {
            for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
            set.Add(Ellipsis);
        }
        foreach (var text in extraTexts)
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
        Codepoints = [.. set.Order()];
    }

    /// <summary>Printable ASCII only: what the window library's built-in font draws.</summary>
    public static CodepointSet Ascii() => new([], latin1: false);

    /// <summary>The codepoints in ascending order.</summary>
    public int[] Codepoints { get; }

    public bool Contains(int codepoint) => set.Contains(codepoint);

    /// <summary>The text with every character outside the set replaced by "?" (line breaks kept).</summary>
    public string Sanitize(string text)
    {
        var clean = true;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\n' && !set.Contains(rune.Value))
            {
                clean = false;
                break;
            }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || set.Contains(rune.Value)) sb.Append(rune.ToString());
            else if (rune.Value == Ellipsis) sb.Append("...");
            else if (rune.Value != '\r') sb.Append((char)Fallback);
        }
        return sb.ToString();
    }
}
