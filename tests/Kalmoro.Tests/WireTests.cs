/*
 * Pins down what the client puts on the wire and how it reads answers. Request tests run against a
 * Backend that exposes the decrypted text of what it received, while answer tests use a
 * CannedBackend that returns a fixed body, sealed when the envelope is to open and raw when it is
 * to fail. The library has to be started before ApiManager.Execute is used, and calls expected to
 * fail pass through Capture so that the exception becomes a value to check. The URL and plain
 * deserialisation tests need neither host nor backend.
 */
using Kalmoro.Tests.Support;
using Quenzel.Engine;

namespace Kalmoro.Tests;

public class WireTests
{
    /// <summary>
    /// The expected texts fix member order and number form as well as names. Null members are
    /// written out and not dropped, enums travel as numbers (PlayStore as 3, ByCountry as 2), and a
    /// Score set to 3 appears as 3.0. The referrer row holds a date-like text that must pass
    /// through untouched.
    /// </summary>
    public static TheoryData<string, object, string> RequestModels() => new()
    {
        { "/App/SetName", new AppSetNameRequestApiModel { Name = "Bob" }, "{\"Name\":\"Bob\"}" },
        { "/App/SetAvatarUrl", new AppSetAvatarUrlRequestApiModel { AvatarUrl = "https://a.test/x.png" }, "{\"AvatarUrl\":\"https://a.test/x.png\"}" },
        { "/App/Config", new AppConfigRequestApiModel { AppKey = "quenzel", Platform = Platform.PlayStore, AppVersionName = "1.2.0" },
            "{\"AppKey\":\"quenzel\",\"Payload1\":null,\"Platform\":3,\"Payload2\":null,\"AppVersionName\":\"1.2.0\"}" },
        { "/Event/Log", new EventLogRequestApiModel { Name = "GameStart", Message = "" }, "{\"Name\":\"GameStart\",\"Payload1\":null,\"Message\":\"\"}" },
        { "/Heartbeat/Ping", new HeartbeatPingRequestApiModel { SessionPlayTime = 30, TotalPlayTime = 900 },
            "{\"SessionPlayTime\":30,\"TotalPlayTime\":900,\"Payload1\":null}" },
        { "/Leaderboard/Get", new LeaderboardGetRequestApiModel { LeaderboardId = 3, RankType = LeaderboardRankType.ByCountry },
            "{\"LeaderboardId\":3,\"Payload1\":null,\"Country\":null,\"Payload2\":null,\"TimeType\":0,\"Payload3\":null,\"RankType\":2}" },
        { "/Leaderboard/SubmitScore", new LeaderboardSubmitScoreRequestApiModel { LeaderboardId = 3, Score = 3 },
            "{\"LeaderboardId\":3,\"Payload1\":null,\"Score\":3.0}" },
        { "/Event/InstallReferrer", new EventInstallReferrerRequestApiModel { Referrer = "utm_source=test&x=2026-01-05T09:00:00Z" },
            "{\"Referrer\":\"utm_source=test&x=2026-01-05T09:00:00Z\",\"Payload1\":null}" },
        { "/Ads/Paid", new AdsPaidRequestApiModel { AdFormat = AdType.Rewarded, AdCurrencyCode = "USD", AdPrice = 0.5, AdValuePrecisionType = AdValuePrecisionType.Precise },
            "{\"AdFormat\":1,\"AdCurrencyCode\":\"USD\",\"AdPrice\":0.5,\"AdValuePrecisionType\":3,\"Payload\":null,\"Payload2\":null,\"Payload3\":null,\"Payload4\":null}" },
        { "/Branch/Attribution", new BranchAttributionRequestApiModel { Attribution = "{\"~channel\":\"x\"}" },
            "{\"Attribution\":\"{\\\"~channel\\\":\\\"x\\\"}\"}" },
    };

    [Theory]
    [MemberData(nameof(RequestModels))]
    public void Each_request_model_travels_as_its_exact_json_and_is_accepted(string path, object model, string expectedJson)
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();

        host.Await(() => ApiManager.Instance.Execute<object, object>(path, model));

        // Start-up sends its own configuration fetch and heartbeat; this call's request is the one with its fields.
        Assert.Single(backend.To(path), r => r.PlainText == expectedJson);
    }

    [Fact]
    public void Sign_in_requests_carry_their_exact_json()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        // These facts are set before the start because they are read once. They surface below as
        // Os 1 and OsString "13", taken from the system text, Platform 3 and version 1.4.2.
        AppInfo.OperatingSystem = "Android OS 13 / API-33";
        AppInfo.Platform = RuntimePlatform.Android;
        AppInfo.Version = "1.4.2";
        Sdk.Start(host, backend.BaseUrl);
        var user = host.SignIn();

        Assert.Equal(
            $"{{\"Payload1\":null,\"DeviceId\":\"{KalmoroSdk.Instance.DeviceId}\",\"Os\":1,\"Payload2\":null,\"OsString\":\"13\",\"Payload3\":null}}",
            backend.To("/Account/Register").Single().PlainText);
        // The account request goes out with AppAccountId 0; the id the user ends up with shows in
        // the stored record checked next.
        Assert.Equal(
            "{\"Payload1\":null,\"AppKey\":\"quenzel\",\"Platform\":3,\"Payload2\":null,\"AppVersionName\":\"1.4.2\",\"AppAccountId\":0,\"Payload3\":null}",
            backend.To("/App/AccountRequest").Single().PlainText);
        Assert.Equal($"{{\"AccountId\":{user.AccountId},\"AppAccountId\":{user.AppAccountId},\"JWT\":\"{user.JWT}\"}}",
            Prefs.GetString(UserManager.UserKey));
    }

    /// <summary>
    /// A top-level "error" member makes the call fail even with status 200, and even when it is
    /// empty or null, in which case the message becomes NO_ERROR. Its message is found in either
    /// case. In the last row the "error" inside Payload is passed over and the top-level one after
    /// it supplies LATE.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"error\":{\"Message\":\"NAME_TAKEN\",\"Data\":[1]}}", "NAME_TAKEN")]
    [InlineData(200, "{\"error\":{\"message\":\"lower case member\"}}", "lower case member")]
    [InlineData(200, "{\"error\":{}}", "NO_ERROR")]
    [InlineData(200, "{\"error\":null}", "NO_ERROR")]
    [InlineData(500, "{\"error\":{\"Message\":\"SERVER\"}}", "SERVER")]
    [InlineData(200, "{\"Payload\":{\"error\":{\"Message\":\"inner\"}},\"error\":{\"Message\":\"LATE\"}}", "LATE")]
    public void The_error_form_fails_with_the_servers_message(int status, string decrypted, string message)
    {
        // The answer ignores the path, so start-up's own requests receive it as well. The test
        // makes a separate call and checks that one.
        using var canned = new CannedBackend(_ => (status, CannedBackend.Seal(decrypted)));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        var error = host.Await(() => Capture(ApiManager.Instance.Execute<object, AppConfigResponseApiModel>("/App/Config", new { })));

        Assert.Equal(message, Assert.IsType<KalmoroException>(error).Message);
        // Without a server message the log line ends right after the line break, while the
        // exception carries NO_ERROR.
        Assert.Contains(host.LogTexts, t => t == "[ApiManager] - ApiError: /App/Config\n" + (message == "NO_ERROR" ? "" : message));
    }

    /// <summary>
    /// Status does not decide: the 404 row is read as a success. "Error" with a capital is not the
    /// error form, so that answer merely lacks a payload and gives null, as does a payload without
    /// AppConfig. An "error" nested in Payload or in an array does not fail the call.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"Payload\":{\"AppConfig\":\"{}\"}}", "{}")]
    [InlineData(404, "{\"payload\":{\"appconfig\":\"2026-01-05T09:00:00Z\"}}", "2026-01-05T09:00:00Z")]
    [InlineData(200, "{\"Error\":{\"Message\":\"capital E is not the error form\"}}", null)]
    [InlineData(200, "{\"Payload\":{\"Unknown\":1}}", null)]
    [InlineData(200, "{\"Payload\":{\"AppConfig\":\"x\",\"error\":{\"Message\":\"nested\"}},\"Other\":[{\"error\":1}]}", "x")]
    public void The_success_form_is_read_whatever_the_status_and_case(int status, string decrypted, string? appConfig)
    {
        using var canned = new CannedBackend(_ => (status, CannedBackend.Seal(decrypted)));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        var answer = host.Await(() => ApiManager.Instance.Execute<object, AppConfigResponseApiModel>("/App/Config", new { }));

        Assert.Equal(appConfig, answer?.AppConfig);
    }

    /// <summary>
    /// The rows fail at different stages. HTML and an array fail in the JSON reader; an empty body,
    /// null and a numeric payload give no envelope text. "AAAA" is valid Base64 for three bytes but
    /// no readable envelope, whereas "@@@@" is not Base64 and ends in a FormatException.
    /// </summary>
    [Theory]
    [InlineData("<html>Bad gateway</html>", typeof(Newtonsoft.Json.JsonReaderException))]
    [InlineData("[1,2]", typeof(Newtonsoft.Json.JsonReaderException))]
    [InlineData("", typeof(InvalidDataException))]
    [InlineData("null", typeof(InvalidDataException))]
    [InlineData("{\"payload\":5}", typeof(InvalidDataException))]
    [InlineData("{\"Payload\":\"AAAA\"}", typeof(InvalidDataException))]
    [InlineData("{\"payload\":\"@@@@\"}", typeof(FormatException))]
    public void A_broken_envelope_fails_the_call(string body, Type failure)
    {
        using var canned = new CannedBackend(_ => (502, body));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        var error = host.Await(() => Capture(ApiManager.Instance.Execute<object, AppConfigResponseApiModel>("/App/Config", new { })));

        // IsType compares the exact type, so a derived exception would not pass.
        Assert.IsType(failure, error);
    }

    /// <summary>
    /// 18446744073709551616 is 2 to the power of 64, one more than the largest unsigned 64-bit
    /// value, and the second number lies far below the smallest signed one. Neither may be wrapped
    /// or cut to fit.
    /// </summary>
    [Theory]
    [InlineData("{\"Payload\":{\"AppAccountId\":18446744073709551616}}")]
    [InlineData("{\"Payload\":{\"AppSessionId\":-99999999999999999999999}}")]
    public void An_answer_with_a_number_beyond_its_field_fails_the_call(string decrypted)
    {
        using var canned = new CannedBackend(_ => (200, CannedBackend.Seal(decrypted)));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        var error = host.Await(() => Capture(ApiManager.Instance.Execute<object, AppAccountRequestResponseApiModel>("/App/AccountRequest", new { })));

        Assert.True(error is OverflowException or Newtonsoft.Json.JsonException, error?.ToString() ?? "the call did not fail");
    }

    [Fact]
    public void A_decrypted_text_that_is_not_an_object_fails()
    {
        // Here "null" is sealed, so the envelope opens and the failure comes from the inner text.
        // An unsealed null body is one of the broken envelope cases.
        using var canned = new CannedBackend(_ => (200, CannedBackend.Seal("null")));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        Assert.NotNull(host.Await(() => Capture(ApiManager.Instance.Execute<object, AppConfigResponseApiModel>("/App/Config", new { }))));
    }

    /// <summary>
    /// The path starts with a slash, so it replaces the base URL's own path: "/v2/" and "/base/"
    /// disappear. The host comes out in lower case and port 8443 is kept. Plain http passes in the
    /// two loopback rows.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.com/v2/", "/App/Config", "https://api.example.com/App/Config")]
    [InlineData("https://API.Example.COM:8443/", "/Event/Log", "https://api.example.com:8443/Event/Log")]
    [InlineData("http://127.0.0.1:5000/base/", "/Account/Register", "http://127.0.0.1:5000/Account/Register")]
    [InlineData("http://localhost:5000/", "/Account/Register", "http://localhost:5000/Account/Register")]
    public void Paths_resolve_against_the_base_urls_scheme_host_and_port(string baseUrl, string path, string expected)
    {
        var url = ApiManager.ResolveUrl(baseUrl, path);
        Assert.Equal(expected, url.ToString());
        Assert.Equal(url.Host, url.Host.ToLowerInvariant());
    }

    /// <summary>
    /// Loopback does not excuse another scheme, as the ftp row shows. Text that is no absolute URL
    /// and a missing base URL end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("http://api.example.com/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    [InlineData(null)]
    public void Plain_http_is_refused_except_on_loopback(string? baseUrl) =>
        Assert.Throws<InvalidOperationException>(() => ApiManager.ResolveUrl(baseUrl, "/App/Config"));

    [Fact]
    public void A_host_written_in_capitals_keys_the_envelope_in_lower_case()
    {
        // The backend uses "localhost" while the client is given "LOCALHOST" and an extra path.
        // Sign-in returns a JWT only if both sides key the envelope from the same host text.
        using var backend = Backend.Start(hostText: "localhost");
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl.Replace("localhost", "LOCALHOST", StringComparison.Ordinal) + "ignored/path/");

        var user = host.SignIn();

        Assert.NotNull(user.JWT);
    }

    [Fact]
    public void Answers_with_lower_case_members_fill_the_models()
    {
        var answer = WireJson.Deserialize<AppAccountRequestResponseApiModel>(
            "{\"appAccountId\":5,\"appSessionId\":77,\"appAccountProfile\":{\"name\":\"Ann\"},\"extra\":true}")!;

        // The unknown "extra" member is ignored, and the names match although their first letters
        // differ in case.
        Assert.Equal((5, 77, "Ann"), (answer.AppAccountId, answer.AppSessionId, answer.AppAccountProfile!.Name));
        Assert.Null(WireJson.Deserialize<LeaderboardGetResponseApiModel>("{}")!.Leaderboard);
    }

    /// <summary>
    /// Turns the outcome into a value: null when the task succeeded, otherwise the exception.
    /// Awaiting rethrows the original exception and not an AggregateException, so callers can check
    /// its exact type.
    /// </summary>
    private static async Task<Exception?> Capture(Task task)
    {
        try
        {
            await task;
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
