using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>The one client of the backend: every call goes through <see cref="Execute{T,U}"/>.</summary>
public class ApiManager
{
    public const string LogTag = "ApiManager";
    public const string SessionHeader = WireHeaders.SessionId;

    private static ApiManager? instance;

    /// <summary>
    /// Connections to one backend at once; further calls wait for a free one, so a burst of calls (thousands
    /// of ad units each logging its load) never holds thousands of sockets.
    /// </summary>
    public const int MaxConnections = 16;

    /// <summary>
    /// The longest answer body read, in bytes (4 MiB); a longer one fails the call. The largest answer a call
    /// needs (a 50-row ranking, a remote configuration) is some kilobytes.
    /// </summary>
    public const int MaxAnswerBytes = 4 * 1024 * 1024;

    // One client for the process; headers travel on each request message, never on the client.
    private static readonly HttpClient Http = new(new BoundedAnswerHandler(MaxAnswerBytes, new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = MaxConnections,
    }));

    static ApiManager() => StaticReset.Register(() => instance = null);

    public static ApiManager Instance => instance ??= new ApiManager();

    public Task Init() => Task.CompletedTask;

    /// <summary>
    /// Posts <paramref name="data"/> on <paramref name="apiName"/> in the encrypted envelope and returns the
    /// answer's <c>Payload</c> (default when it has none). Fails with the server's message, "NO_ERROR", or the
    /// error of the step that failed. Never retries. <paramref name="answerConverters"/> join the wire rules for
    /// reading the answer (to read only part of a large one). An answer body longer than
    /// <see cref="MaxAnswerBytes"/> fails the call, logged once with the route and the size.
    /// </summary>
    public async Task<U?> Execute<T, U>(string apiName, T data, params JsonConverter[] answerConverters)
    {
        await KalmoroSdk.Instance.InitTask;

        var url = ResolveUrl(KalmoroSdk.Instance.KalmoroConfig?.SdkHost, apiName);
        var keyText = url.Host;
        var plaintext = WireJson.Serialize(data);

        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(ApiEnvelope.Seal(plaintext, keyText), Encoding.UTF8, "application/json"),
        };
        if (UserManager.Instance.User is { } user)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.JWT);
        request.Headers.Add(SessionHeader, UserManager.Instance.AppSessionId.ToString(CultureInfo.InvariantCulture));

        LogManager.Instance.Log(LogTag, "ApiRequest: " + apiName + " " + plaintext);
        request.Options.Set(BoundedAnswerHandler.RouteKey, apiName);
        HttpResponseMessage sent;
        try
        {
            // The handler has read the body already: the client need not buffer it again.
            sent = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (AnswerTooLargeException e)
        {
            LogManager.Instance.LogError(LogTag, e.Message);
            throw;
        }
        using var response = sent;
        var body = await response.Content.ReadAsStringAsync();
        // The answer may hold the bearer token, so only its size is logged.
        LogManager.Instance.Log(LogTag, "ApiResponse: " + apiName + " " + body.Length.ToString(CultureInfo.InvariantCulture) + " chars");

        // Read as a stream, straight into the models: an answer's size costs no tree of its own.
        var answer = ApiEnvelope.Open(body, keyText);
        if (WireJson.HasMember(answer, "error"))
        {
            var error = WireJson.Deserialize<ErrorWrapper>(answer)?.Error;
            LogManager.Instance.LogError(LogTag, "ApiError: " + apiName + "\n" + error?.Message);
            throw new KalmoroException(error?.Message ?? KalmoroException.NoError);
        }
        return WireJson.Deserialize<ResponseWrapper<U>>(answer, answerConverters)!.Payload;
    }

    /// <summary>
    /// The request URL: the path resolved against the base URL's scheme, host and port. Plain HTTP is
    /// accepted only for loopback hosts.
    /// </summary>
    internal static Uri ResolveUrl(string? sdkHost, string apiName)
    {
        if (!apiName.StartsWith('/') || apiName.StartsWith("//", StringComparison.Ordinal))
            throw new ArgumentException("An API path begins with a single slash: " + apiName, nameof(apiName));
        if (BaseUrlProblem(sdkHost, out var baseUri) is { } problem)
            throw new InvalidOperationException(problem);
        return new Uri(baseUri!, apiName);
    }

    /// <summary>
    /// True, with the reason logged under <paramref name="logTag"/>, when the library has started with a base URL
    /// that no request can use (none, when the game runs offline). A retry loop then fails its attempt without a
    /// request and without throwing, so an offline session costs no exception a second. False while a call could
    /// be tried, also before the start has ended (a call waits for it).
    /// </summary>
    internal static bool FailsOffline(string logTag)
    {
        if (!KalmoroSdk.Instance.InitTask.IsCompleted) return false;
        if (BaseUrlProblem(KalmoroSdk.Instance.KalmoroConfig?.SdkHost, out _) is not { } problem) return false;
        LogManager.Instance.LogError(logTag, problem);
        return true;
    }

    private static string? BaseUrlProblem(string? sdkHost, out Uri? baseUri)
    {
        if (!Uri.TryCreate(sdkHost, UriKind.Absolute, out baseUri))
            return "The backend base URL is not an absolute URL: " + sdkHost;
        var secure = baseUri.Scheme == Uri.UriSchemeHttps;
        var loopbackHttp = baseUri.Scheme == Uri.UriSchemeHttp && baseUri.IsLoopback;
        return secure || loopbackHttp ? null : "The backend base URL must use HTTPS: " + baseUri.GetLeftPart(UriPartial.Authority);
    }

    public class ErrorWrapper
    {
        public ErrorObject? Error { get; set; }
    }

    public class ErrorObject
    {
        public string? Message { get; set; }
        public object? Data { get; set; }
    }

    public class ResponseWrapper<U>
    {
        public U? Payload { get; set; }
    }
}
