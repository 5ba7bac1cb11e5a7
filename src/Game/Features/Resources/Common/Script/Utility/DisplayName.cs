using System.Globalization;

/// <summary>
/// A player's name (or a country code) from the backend as the game draws it: whole when it keeps to the
/// game's own name rule (at most 16 text elements in at most 64 UTF-16 units), else its start with an
/// ellipsis, within the same bounds. Only the first units are looked at, so any text costs the same.
/// </summary>
public static class DisplayName
{
    public const int MaxTextElements = 16;
    public const int MaxUtf16Units = 64;
    public const string Ellipsis = "\u2026";

    public static string Clip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var window = name.AsSpan(0, Math.Min(name.Length, MaxUtf16Units + 1));
        int used = 0, elements = 0, cut = 0;
        while (used < window.Length && elements <= MaxTextElements)
        {
            var next = used + StringInfo.GetNextTextElementLength(window[used..]);
            elements++;
            // The longest start that leaves room for the ellipsis.
            if (elements < MaxTextElements && next <= MaxUtf16Units - Ellipsis.Length) cut = next;
            used = next;
        }
        var whole = used == name.Length && elements <= MaxTextElements && used <= MaxUtf16Units;
        return whole ? name : string.Concat(name.AsSpan(0, cut), Ellipsis);
    }
}
