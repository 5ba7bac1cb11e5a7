/*
 * Registers POST routes and carries each request through the same steps: read the body, open the
 * envelope, authenticate unless the route is anonymous, parse the model, call the handler. Handle
 * turns exceptions from these steps into a status and an error code, and Answer then reports the
 * request to the observer, if there is one, and writes the sealed reply. The key text given at
 * construction serves for both opening and sealing. MapFallback goes straight to Answer with a
 * 404.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Kalmoro;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Quenzel.LocalBackend.Data;

namespace Quenzel.LocalBackend.Wire;

/// <summary>
/// Turns each POST into a typed call: reads the bounded body, opens the envelope, checks the bearer
/// token, reads the request model and seals the answer or the error form. Nothing a client sends
/// makes it fail; every refusal is an error answer.
/// </summary>
internal sealed class EnvelopePipeline(WebApplication app, LocalBackendOptions options, string keyText,
    AccountStore accounts, Action<ObservedRequest>? observe)
{
    public void MapAnonymous<T>(string path, Func<T, object> handler) where T : class =>
        app.MapPost(path, (HttpContext context) => Handle<T>(context, (_, request) => handler(request), anonymous: true));

    /// <summary>
    /// The caller is not null here: on these routes Authenticate either returns one or throws
    /// before the handler runs.
    /// </summary>
    public void Map<T>(string path, Func<Caller, T, object> handler) where T : class =>
        app.MapPost(path, (HttpContext context) => Handle<T>(context, (caller, request) => handler(caller!, request), anonymous: false));

    /// <summary>Answers every other path and method with the error form.</summary>
    public void MapFallback() =>
        app.MapFallback((HttpContext context) => Answer(context, null, null,
            HttpStatusCode.NotFound, Error("NOT_FOUND")));

    private async Task Handle<T>(HttpContext context, Func<Caller?, T, object> handler, bool anonymous) where T : class
    {
        // Declared outside the try so that the observer still sees how far a failed request got.
        // With an envelope that does not open, the body is set and the plaintext stays null.
        string? body = null;
        string? plaintext = null;
        HttpStatusCode status;
        string answer;
        try
        {
            body = await ReadBodyAsync(context.Request);
            // The order decides which error wins: a bad envelope is reported before a bad token,
            // and a bad token before a bad model.
            plaintext = Open(body);
            var caller = anonymous ? null : Authenticate(context.Request);
            var request = ReadModel<T>(plaintext);
            // Serialising inside the try means that a model which cannot be written becomes
            // SERVER_ERROR rather than a broken response.
            answer = Success(handler(caller, request));
            status = HttpStatusCode.OK;
        }
        catch (BackendError e)
        {
            (status, answer) = (e.Status, Error(e.Message));
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or OperationCanceledException)
        {
            (status, answer) = (HttpStatusCode.BadRequest, Error("BAD_REQUEST"));
        }
        catch (Exception)
        {
            (status, answer) = (HttpStatusCode.InternalServerError, Error("SERVER_ERROR"));
        }
        await Answer(context, body, plaintext, status, answer);
    }

    private async Task Answer(HttpContext context, string? body, string? plaintext, HttpStatusCode status, string answer)
    {
        // The observer runs before anything is written, so a client that has its answer can rely
        // on the request having been reported.
        if (observe != null)
        {
            var headers = context.Request.Headers;
            observe(new ObservedRequest(context.Request.Path, headers.Authorization.FirstOrDefault(),
                headers[WireHeaders.SessionId].FirstOrDefault(), context.Request.ContentType, body ?? "", plaintext));
        }
        context.Response.StatusCode = (int)status;
        context.Response.ContentType = "application/json; charset=utf-8";
        // Errors are sealed like successes, so a client opens every answer in the same way and
        // tells them apart by status and content.
        await context.Response.WriteAsync(ApiEnvelope.Seal(answer, keyText));
    }

    private async Task<string> ReadBodyAsync(HttpRequest request)
    {
        // Refuses a declared oversize before reading. A chunked request has no length, the
        // comparison with null is false, and the loop below does the limiting.
        if (request.ContentLength > options.MaxRequestBytes)
            throw new BackendError("REQUEST_TOO_LARGE", HttpStatusCode.RequestEntityTooLarge);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            // Checked before the chunk is stored, so the buffer never exceeds the limit. With
            // 262144 bytes allowed, 32 full chunks of 8192 pass and one more byte is refused.
            if (buffer.Length + read > options.MaxRequestBytes)
                throw new BackendError("REQUEST_TOO_LARGE", HttpStatusCode.RequestEntityTooLarge);
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // explicit length. Invalid UTF-8 turns into replacement characters instead of throwing.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private string Open(string body)
    {
        // Whatever goes wrong in opening gives the same Malformed error, so the answer does not
        // tell which step failed. Running out of memory is let through and ends as SERVER_ERROR in
        // Handle.
        try
        {
            return ApiEnvelope.Open(body, keyText);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw BackendError.Malformed();
        }
    }

    private static T ReadModel<T>(string plaintext) where T : class
    {
        try
        {
            return WireJson.ToObject<T>(WireJson.ParseObject(plaintext)) ?? throw BackendError.Malformed();
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or OverflowException)
        {
            // An integer beyond 64 bits reaches a number field as an overflow, not as the library's own exception.
            throw BackendError.Malformed();
        }
    }

    /// <summary>
    /// Finds the account from the bearer token, then the app account from the session header. The
    /// app account may be null without the request failing; RequireAppAccount raises the error for
    /// handlers that need one.
    /// </summary>
    private Caller Authenticate(HttpRequest request)
    {
        // A missing header, another scheme, an empty token and an unknown token all end in the
        // same Unauthorized error. The scheme is compared without regard to case, so "bearer"
        // works too.
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization.FirstOrDefault(), out var header)
            || !string.Equals(header.Scheme, "Bearer", StringComparison.OrdinalIgnoreCase)
            || string.IsNullOrEmpty(header.Parameter)
            || accounts.FindAccount(header.Parameter) is not { } accountId)
            throw BackendError.Unauthorized();
        // A missing, non-numeric or too large session id, such as "abc" or "99999999999", becomes
        // 0 instead of an error.
        var session = int.TryParse(request.Headers[WireHeaders.SessionId].FirstOrDefault(), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var value) ? value : 0;
        return new Caller(accountId, accounts.FindAppAccount(accountId, session));
    }

    private static string Success(object model) =>
        WireJson.Serialize(new Dictionary<string, object> { ["Payload"] = model });

    /// <summary>
    /// The message is a short code such as NOT_FOUND; for a BackendError, Handle passes the
    /// exception's message here, so that text reaches the client.
    /// </summary>
    private static string Error(string message) =>
        WireJson.Serialize(new Dictionary<string, object?>
        {
            ["error"] = new Dictionary<string, object?> { ["Message"] = message, ["Data"] = null },
        });
}
