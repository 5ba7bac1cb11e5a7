using System.Globalization;

namespace Kalmoro;

/// <summary>
/// Reads each answer body, of at most <see cref="MaxBytes"/> bytes, into memory before the client sees the answer,
/// within the client's own timeout. A longer one fails the call: refused by its Content-Length before any byte is
/// read, or, without one, at the first byte past the limit, so no more than the limit is ever held.
/// </summary>
internal sealed class BoundedAnswerHandler(int maxBytes, HttpMessageHandler inner) : DelegatingHandler(inner)
{
    /// <summary>The route a failure names; the request path when a request has none.</summary>
    public static readonly HttpRequestOptionsKey<string> RouteKey = new("Kalmoro.Route");

    private const int FirstBufferBytes = 16 * 1024;

    public int MaxBytes { get; } = maxBytes;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken);
        try
        {
            var route = request.Options.TryGetValue(RouteKey, out var name) ? name : request.RequestUri?.AbsolutePath ?? "";
            var body = await ReadAsync(response.Content, route, cancellationToken);
            var content = new ByteArrayContent(body.Buffer, 0, body.Length);
            foreach (var header in response.Content.Headers)
                content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            response.Content.Dispose();
            response.Content = content;
            return response;
        }
        catch
        {
            response.Dispose();
            throw;
        }
    }

    private async Task<(byte[] Buffer, int Length)> ReadAsync(HttpContent content, string route, CancellationToken cancellationToken)
    {
        var declared = content.Headers.ContentLength;
        if (declared > MaxBytes)
            throw TooLarge(route, declared.Value.ToString(CultureInfo.InvariantCulture));

        await using var stream = await content.ReadAsStreamAsync(cancellationToken);
        // One byte more than the limit shows that a body without a length goes past it.
        var buffer = new byte[(int)Math.Min(declared ?? FirstBufferBytes, MaxBytes) + 1];
        var filled = 0;
        int read;
        while ((read = await stream.ReadAsync(buffer.AsMemory(filled), cancellationToken)) > 0)
        {
            filled += read;
            if (filled < buffer.Length) continue;
            if (filled > MaxBytes)
                throw TooLarge(route, "over " + MaxBytes.ToString(CultureInfo.InvariantCulture));
            Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, MaxBytes + 1L));
        }
        return (buffer, filled);
    }

    private AnswerTooLargeException TooLarge(string route, string size) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Answer too large: {route} {size} bytes, limit {MaxBytes}"));
}

/// <summary>An answer body longer than the client reads; the message names the route and the size.</summary>
internal sealed class AnswerTooLargeException(string message)
    : HttpRequestException(HttpRequestError.ConfigurationLimitExceeded, message);
