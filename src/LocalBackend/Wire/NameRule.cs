using System.Globalization;
using System.Text;

namespace Quenzel.LocalBackend.Wire;

/// <summary>
/// What a display name may hold, so that every leaderboard shows it as it reads: 3 to 16 text elements after
/// trimming and at most <see cref="MaxUtf16Units"/> UTF-16 units; no control, format (bidi overrides and
/// isolates, zero-width characters, the BOM, tag characters) or separator characters other than the plain
/// space; no lone surrogates (nor the replacement character that stands for one after decoding); and at least one letter, digit, punctuation mark or symbol.
/// The Hangul fillers are letters that draw as nothing, so they count as blanks.
/// </summary>
internal static class NameRule
{
    public const int MinTextElements = 3;
    public const int MaxTextElements = 16;

    /// <summary>Room for 16 text elements of up to four units each; stops a few letters carrying thousands of marks.</summary>
    public const int MaxUtf16Units = 64;

    private static readonly int[] HangulFillers = [0x115F, 0x1160, 0x3164, 0xFFA0];

    /// <summary>The trimmed name, or null when it may not be shown.</summary>
    public static string? Check(string? name)
    {
        var trimmed = name?.Trim();
        if (trimmed is null || trimmed.Length > MaxUtf16Units || !AllowedRunes(trimmed, out var visible) || !visible)
            return null;
        var length = new StringInfo(trimmed).LengthInTextElements;
        return length is < MinTextElements or > MaxTextElements ? null : trimmed;
    }

    private static bool AllowedRunes(string text, out bool visible)
    {
        visible = false;
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return false;
            i += used;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return false;
                case UnicodeCategory.SpaceSeparator when rune.Value != ' ':
                    return false;
                // What the JSON reader and the UTF-8 decoder put for a lone surrogate or broken bytes.
                case UnicodeCategory.OtherSymbol when rune == Rune.ReplacementChar:
                    return false;
                case UnicodeCategory.SpaceSeparator or UnicodeCategory.NonSpacingMark
                    or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark:
                    break;
                case UnicodeCategory.OtherLetter when HangulFillers.Contains(rune.Value):
                    break;
                default:
                    visible = true;
                    break;
            }
        }
        return true;
    }
}
