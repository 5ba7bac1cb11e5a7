using System.Globalization;
using System.Net.Http;
using System.Text;

namespace Kalmoro;

/// <summary>
/// Reads an answer body of at most a fixed number of bytes. A longer one fails the call: refused by its
/// Content-Length before any byte is read, or, without one, at the first byte past the limit, so no more than
/// the limit is ever held.
/// </summary>
internal static class AnswerBody
{
    private const int FirstBufferBytes = 16 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The body as UTF-8 text (a byte order mark dropped); fails with the route and the size when too long.</summary>
    public static async Task<string> ReadAsync(HttpContent content, string apiName, int maxBytes)
    {
        var declared = content.Headers.ContentLength;
        if (declared > maxBytes)
            throw TooLarge(apiName, declared.Value.ToString(CultureInfo.InvariantCulture), maxBytes);

        await using var stream = await content.ReadAsStreamAsync();
        // One byte more than the limit shows that a body without a length goes past it.
        var buffer = new byte[(int)Math.Min(declared ?? FirstBufferBytes, maxBytes) + 1];
        var filled = 0;
        int read;
        while ((read = await stream.ReadAsync(buffer.AsMemory(filled))) > 0)
        {
            filled += read;
            if (filled < buffer.Length) continue;
            if (filled > maxBytes)
                throw TooLarge(apiName, "over " + maxBytes.ToString(CultureInfo.InvariantCulture), maxBytes);
            Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, maxBytes + 1L));
        }

        var text = buffer.AsSpan(0, filled);
        if (text.StartsWith(Utf8.Preamble)) text = text[Utf8.Preamble.Length..];
        return Utf8.GetString(text);
    }

    private static HttpRequestException TooLarge(string apiName, string size, int maxBytes) =>
        new(HttpRequestError.ConfigurationLimitExceeded, string.Create(CultureInfo.InvariantCulture,
            $"Answer too large: {apiName} {size} bytes, limit {maxBytes}"));
}
