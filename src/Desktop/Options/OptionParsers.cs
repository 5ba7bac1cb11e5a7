using System.Globalization;

namespace Quenzel.Desktop.Options;

/// <summary>Parsers for the option values that are more than a plain number or path.</summary>
public static class OptionParsers
{
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>Parses "WxH" (also "W×H" or "W*H"), such as "540x960".</summary>
    public static bool TryParseSize(string? text, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        var parts = (text ?? "").Trim().Split(['x', 'X', '×', '*']);
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"expected WIDTHxHEIGHT, such as 540x960, not \"{text}\".";
            return false;
        }
        if (width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
        {
            error = $"expected each side between {MinWindowSide} and {MaxWindowSide} pixels, not \"{text}\".";
            return false;
        }
        return true;
    }

    /// <summary>Parses a count of 1 or more, such as the frames to run or a level.</summary>
    /// <exception cref="FormatException">Another text.</exception>
    public static int ParseCount(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new FormatException("expected a whole number of 1 or more, not \"" + value + "\".");

    /// <summary>Parses an ad kind of "--show-ad": rewarded or interstitial.</summary>
    /// <exception cref="FormatException">Another text.</exception>
    public static Kalmoro.AdType ParseAdType(string value) => value switch
    {
        "rewarded" => Kalmoro.AdType.Rewarded,
        "interstitial" => Kalmoro.AdType.Interstitial,
        _ => throw new FormatException("expected rewarded or interstitial, not \"" + value + "\"."),
    };

    /// <summary>Parses "embedded", "none" or an absolute URL: https, or plain http to this machine.</summary>
    public static bool TryParseBackend(string? text, out BackendChoice choice, out string? error)
    {
        choice = BackendChoice.Embedded;
        error = null;
        var t = (text ?? "").Trim();
        if (t.Equals("embedded", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            choice = BackendChoice.None;
            return true;
        }
        if (Uri.TryCreate(t, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host))
        {
            // The client library sends its requests in plain HTTP only over loopback.
            if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            {
                error = $"a backend on another machine needs HTTPS; plain HTTP is only for this machine, not \"{text}\".";
                return false;
            }
            choice = new BackendChoice(BackendKind.Url, uri);
            return true;
        }
        error = $"expected embedded, none or an http(s) URL, not \"{text}\".";
        return false;
    }
}
