/*
 * Sends raw HTTP requests to the loopback backend and checks its answers, limits and stored
 * reports. Call seals a model into an envelope and hands it to Post, which sends the body and
 * opens the answer; tests that need a broken or unusual body go to Post directly. Each test starts
 * a backend of its own, and most get a token from Register first, since the other known paths
 * refuse requests without one. Both directions use the host text as key text, so it has to match
 * on client and server.
 */
using System.Net;
using System.Text;
using Kalmoro.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kalmoro.Tests;

/// <summary>The loopback backend spoken to directly, the way a client that does not play by the rules would.</summary>
public class BackendTests
{
    /// <summary>
    /// Shared by the tests and never disposed; tokens are put on the request and not on the client,
    /// so one test's token cannot reach another.
    /// </summary>
    private static readonly HttpClient Http = new();

    /// <summary>
    /// Sends the body exactly as given, without sealing it, and returns the status beside the
    /// opened answer. Error answers are opened the same way, so a refusal that came back unsealed
    /// would fail here and not in the assertion.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JObject Answer)> Post(Backend backend, string path, string body, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.BaseUrl.TrimEnd('/') + path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token != null)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("AppSessionId", "0");
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, WireJson.ParseObject(ApiEnvelope.Open(text, "127.0.0.1")));
    }

    /// <summary>
    /// Suits any request the models can express. The host text is fixed, so it fits only backends
    /// started without another one.
    /// </summary>
    private static Task<(HttpStatusCode Status, JObject Answer)> Call(Backend backend, string path, object model, string? token = null) =>
        Post(backend, path, ApiEnvelope.Seal(WireJson.Serialize(model), "127.0.0.1"), token);

    /// <summary>
    /// Gives null when the answer holds no error, which is how the tests recognise success. The key
    /// "error" is lower case, while "Payload" and "Message" are not.
    /// </summary>
    private static string? ErrorOf(JObject answer) => (string?)answer["error"]?["Message"];

    /// <summary>
    /// A new GUID for each call makes each caller a separate device. A refused registration has no
    /// payload to read, so the test would stop here with an exception.
    /// </summary>
    private static async Task<string> Register(Backend backend) =>
        (string)(await Call(backend, "/Account/Register", new AccountRegisterRequestApiModel { DeviceId = Guid.NewGuid().ToString() }))
            .Answer["Payload"]!["JWT"]!;

    /// <summary>
    /// The bodies break at different depths: text that is not JSON, an object without a payload, a
    /// number where text belongs, characters outside Base64, and a payload that cannot be opened as
    /// a request. They share one answer, so the sender does not learn which step failed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"payload\":5}")]
    [InlineData("{\"payload\":\"@@@@\"}")]
    [InlineData("{\"Payload\":\"AAAAAAAAAAAAAAAAAAAAAA==\"}")]
    public async Task A_malformed_envelope_gets_an_error_answer(string body)
    {
        using var backend = Backend.Start();

        var (status, answer) = await Post(backend, "/Account/Register", body);

        Assert.Equal((HttpStatusCode.BadRequest, "MALFORMED_REQUEST"), (status, ErrorOf(answer)));
        // Data has to be present and hold JSON null; were the key missing, this line would throw.
        Assert.Null(answer["error"]!["Data"]!.ToObject<object>());
    }

    [Fact]
    public async Task A_request_under_another_key_or_too_large_is_refused()
    {
        using var backend = Backend.Start();

        // A well-formed envelope sealed for another host text. It gets the same error as garbage,
        // since the backend cannot open it.
        var wrongKey = ApiEnvelope.Seal("{\"DeviceId\":\"d\"}", "api.example.com");
        Assert.Equal("MALFORMED_REQUEST", ErrorOf((await Post(backend, "/Account/Register", wrongKey)).Answer));

        // 400,000 characters exceed the limit, while the fault report of 40,000 in the next test
        // must pass, so a changed limit has to stay between the two.
        var huge = ApiEnvelope.Seal(WireJson.Serialize(new { DeviceId = new string('x', 400_000) }), "127.0.0.1");
        var (status, answer) = await Post(backend, "/Account/Register", huge);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "REQUEST_TOO_LARGE"), (status, ErrorOf(answer)));
    }

    [Fact]
    public async Task Long_device_texts_and_a_long_fault_report_are_accepted()
    {
        using var backend = Backend.Start();
        var register = await Call(backend, "/Account/Register", new AccountRegisterRequestApiModel
        {
            DeviceId = Guid.NewGuid().ToString(),
            Os = Os.Unknown,
            OsString = "6.1.0-18-amd64 " + new string('9', 60),
        });
        Assert.Null(ErrorOf(register.Answer));
        var token = (string)register.Answer["Payload"]!["JWT"]!;

        // A fault report carries a whole exception text with its stack traces.
        var report = await Call(backend, "/Event/Log", new EventLogRequestApiModel
        {
            Name = "BeginException",
            Message = "{\"Exception\":\"" + new string('s', 40_000) + "\"}",
        }, token);
        Assert.Null(ErrorOf(report.Answer));
    }

    [Theory]
    [InlineData("/App/AccountRequest")]
    [InlineData("/App/SetName")]
    [InlineData("/App/SetAvatarUrl")]
    [InlineData("/App/Config")]
    [InlineData("/Event/Log")]
    [InlineData("/Heartbeat/Ping")]
    [InlineData("/Leaderboard/Get")]
    [InlineData("/Leaderboard/SubmitScore")]
    [InlineData("/Event/InstallReferrer")]
    [InlineData("/Ads/Paid")]
    [InlineData("/Branch/Attribution")]
    public async Task Every_path_but_registration_needs_a_valid_token(string path)
    {
        using var backend = Backend.Start();

        // The empty model lacks the fields these paths use, yet the answer is UNAUTHORIZED, so the
        // token is judged before the content.
        Assert.Equal("UNAUTHORIZED", ErrorOf((await Call(backend, path, new { })).Answer));
        Assert.Equal("UNAUTHORIZED", ErrorOf((await Call(backend, path, new { }, token: "guessed")).Answer));
        // Matters most for "/Event/Log": a refused report must leave no row behind.
        Assert.Equal(0, backend.Server.CountReports("events"));
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("127.1", "127.0.0.1")]
    [InlineData("LocalHost", "localhost")]
    public void The_host_text_is_normalised_as_clients_parse_it(string hostText, string keyText)
    {
        using var backend = Backend.Start(hostText: hostText);
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);

        Assert.Equal(keyText, new Uri(backend.BaseUrl).Host);
        // Signing in is the real proof: it needs a request and an answer that both sides can open.
        Assert.NotNull(host.SignIn().JWT);
    }

    [Theory]
    [InlineData("::1")]
    [InlineData("127.0.0.2")]
    [InlineData("0.0.0.0")]
    [InlineData("example.com")]
    [InlineData("127.0.0.1:80")]
    [InlineData("")]
    public void A_host_text_that_does_not_name_the_listening_address_is_refused(string hostText) =>
        Assert.Throws<ArgumentException>(() => Quenzel.LocalBackend.LocalBackendServer.KeyText(hostText));

    /// <summary>
    /// No token is sent, and the answer is still NOT_FOUND, so an unknown path is recognised before
    /// the token is asked for.
    /// </summary>
    [Fact]
    public async Task Unknown_paths_get_the_error_form()
    {
        using var backend = Backend.Start();
        var (status, answer) = await Call(backend, "/Admin/DropAll", new { });
        Assert.Equal((HttpStatusCode.NotFound, "NOT_FOUND"), (status, ErrorOf(answer)));
    }

    /// <summary>
    /// Bob names an account that exists but belongs to Alice, and is told that it does not exist,
    /// which gives away nothing about other devices' accounts.
    /// </summary>
    [Fact]
    public async Task An_app_account_of_another_device_is_refused()
    {
        using var backend = Backend.Start();
        var alice = await Register(backend);
        var bob = await Register(backend);
        var request = new AppAccountRequestRequestApiModel { AppKey = "quenzel" };
        var aliceAccount = (int)(await Call(backend, "/App/AccountRequest", request, alice)).Answer["Payload"]!["AppAccountId"]!;

        // The same request object is used again, now with the id from Alice's answer; her own call
        // was completed before this change.
        request.AppAccountId = aliceAccount;
        Assert.Equal("APP_ACCOUNT_NOT_EXISTS", ErrorOf((await Call(backend, "/App/AccountRequest", request, bob)).Answer));
        Assert.Equal("APP_NOT_FOUND", ErrorOf((await Call(backend, "/App/AccountRequest",
            new AppAccountRequestRequestApiModel { AppKey = "other" }, bob)).Answer));
    }

    [Theory]
    [InlineData("Bob", "Bob")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("SixteenCharsName", "SixteenCharsName")]
    [InlineData("Zoë✓", "Zoë✓")]
    [InlineData("ab", null)]
    [InlineData("   ab   ", null)]
    [InlineData("SeventeenCharName", null)]
    [InlineData("a\u0001bc", null)]
    [InlineData(null, null)]
    [InlineData("Ann Lee", "Ann Lee")]
    [InlineData("Zoe\u0308 Li", "Zoe\u0308 Li")]
    [InlineData("\U0001F642\U0001F642\U0001F642", "\U0001F642\U0001F642\U0001F642")]
    [InlineData("Bob\u202Egnp.exe", null)]
    [InlineData("\u200B\u200B\u200B", null)]
    [InlineData("\uFEFFBob", null)]
    [InlineData("\u2067Bob\u2069", null)]
    [InlineData("Bob\u2028Ann", null)]
    [InlineData("Bob\u00A0Ann", null)]
    [InlineData("Bo{lone high surrogate}b", null)]
    [InlineData("Bob{lone low surrogate}", null)]
    [InlineData("Bob\U000E0041\U000E0042", null)]
    [InlineData("\u0301\u0301\u0301", null)]
    [InlineData("\u3164\u3164\u3164", null)]
    [InlineData("\u115F\u1160\u115F\u1160\u115F\u1160", null)]
    [InlineData("\uFFA0 \uFFA0 \uFFA0", null)]
    [InlineData("\u3164\u0301\u3164\u3164", null)]
    [InlineData("Bob\u3164", "Bob\u3164")]
    [InlineData("\u115F\u1161\u1100\u1161\u1100\u1161", "\u115F\u1161\u1100\u1161\u1100\u1161")]
    public async Task Names_are_trimmed_and_checked(string? name, string? stored)
    {
        using var backend = Backend.Start();
        var token = await Register(backend);
        // The account has to exist before it can be named; this call creates it with a default
        // name that begins with "Player".
        await Call(backend, "/App/AccountRequest", new AppAccountRequestRequestApiModel { AppKey = "quenzel" }, token);

        // Lone surrogates are put in here (the test runner's own transport would replace them) and sent escaped,
        // so they reach the backend as sent rather than replaced in UTF-8.
        name = name?.Replace("{lone high surrogate}", "\uD800", StringComparison.Ordinal)
            .Replace("{lone low surrogate}", "\uDC00", StringComparison.Ordinal);
        var plaintext = Newtonsoft.Json.JsonConvert.SerializeObject(new AppSetNameRequestApiModel { Name = name },
            new Newtonsoft.Json.JsonSerializerSettings { StringEscapeHandling = Newtonsoft.Json.StringEscapeHandling.EscapeNonAscii });
        var (_, answer) = await Post(backend, "/App/SetName", ApiEnvelope.Seal(plaintext, "127.0.0.1"), token);

        // In the cases that expect a stored name, a null error is required, so acceptance is
        // checked as well as refusal.
        Assert.Equal(stored == null ? "INVALID_NAME" : null, ErrorOf(answer));
        var again = await Call(backend, "/App/AccountRequest", new AppAccountRequestRequestApiModel { AppKey = "quenzel" }, token);
        var profileName = (string)again.Answer["Payload"]!["AppAccountProfile"]!["Name"]!;
        // For a refused name this compares the profile name with itself and proves nothing; the
        // next line then does the work, by requiring the default "Player" name to be still there.
        Assert.Equal(stored ?? profileName, profileName);
        Assert.StartsWith(stored ?? "Player", profileName);
    }

    /// <summary>
    /// The marks all attach to the last letter, so a count of text elements alone would accept this
    /// name, and a limit on its raw length is needed too. The error is INVALID_NAME, so the request
    /// passes the size limit and is stopped by the name check.
    /// </summary>
    [Fact]
    public async Task A_few_letters_carrying_thousands_of_marks_are_no_name()
    {
        using var backend = Backend.Start();
        var token = await Register(backend);
        await Call(backend, "/App/AccountRequest", new AppAccountRequestRequestApiModel { AppKey = "quenzel" }, token);

        // Three text elements, but 60,003 UTF-16 units that every leaderboard answer would carry.
        var (_, answer) = await Call(backend, "/App/SetName", new AppSetNameRequestApiModel { Name = "abc" + new string('\u0301', 60_000) }, token);

        Assert.Equal("INVALID_NAME", ErrorOf(answer));
    }

    /// <summary>
    /// The bodies are written by hand because the request models could not hold such numbers. The
    /// first is 2 to the power of 64: cut to 64 bits it would become 0 and might pass as an
    /// ordinary id. 1e400 is beyond the range of a double. Each must be refused as malformed, not
    /// wrapped or rounded.
    /// </summary>
    [Theory]
    [InlineData("/Leaderboard/SubmitScore", "{\"LeaderboardId\":18446744073709551616,\"Score\":1}")]
    [InlineData("/Leaderboard/SubmitScore", "{\"LeaderboardId\":-99999999999999999999999,\"Score\":1}")]
    [InlineData("/Heartbeat/Ping", "{\"SessionPlayTime\":184467440737095516160,\"TotalPlayTime\":1}")]
    [InlineData("/App/AccountRequest", "{\"AppKey\":\"quenzel\",\"AppAccountId\":1e400}")]
    public async Task A_number_beyond_its_field_is_a_malformed_request(string path, string plaintext)
    {
        using var backend = Backend.Start();
        // With a valid token the request gets past the authorisation check, so the refusal comes
        // from the number.
        var token = await Register(backend);

        var (status, answer) = await Post(backend, path, ApiEnvelope.Seal(plaintext, "127.0.0.1"), token);

        Assert.Equal((HttpStatusCode.BadRequest, "MALFORMED_REQUEST"), (status, ErrorOf(answer)));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_database_and_a_folder_made_for_it_are_the_users_alone()
    {
        using var folder = new Quenzel.Engine.Testing.TempFolder("kalmoro-backend-mode-");
        // The folder "new" does not exist yet, so the server has to create it, and the mode
        // checked below is the one it chose.
        var path = Path.Combine(folder.Path, "new", "backend.db");
        // A database left readable by others by an earlier run is closed to them too.
        var old = Path.Combine(folder.Path, "old.db");
        File.WriteAllBytes(old, []);
        File.SetUnixFileMode(old, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // The modes are read while both servers are running, when files that the database keeps
        // beside itself can exist; the pattern "*.db*" takes those in as well.
        await using (var server = await Quenzel.LocalBackend.LocalBackendServer.StartAsync(new() { DatabasePath = path }))
        await using (await Quenzel.LocalBackend.LocalBackendServer.StartAsync(new() { DatabasePath = old }))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
            Assert.All(Directory.GetFiles(folder.Path, "*.db*", SearchOption.AllDirectories),
                f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
        }
    }

    /// <summary>
    /// The configuration travels as a string that holds JSON, so it is parsed a second time. Names
    /// are compared in order, so moving a section or a branch field fails the test as much as
    /// renaming it.
    /// </summary>
    [Fact]
    public async Task The_remote_configuration_has_its_three_sections()
    {
        using var backend = Backend.Start();
        var token = await Register(backend);

        var (_, answer) = await Call(backend, "/App/Config", new AppConfigRequestApiModel { AppKey = "quenzel" }, token);

        var config = WireJson.ParseObject((string)answer["Payload"]!["AppConfig"]!);
        Assert.Equal(["app", "admob", "branch"], config.Properties().Select(p => p.Name));
        Assert.NotEmpty(config["admob"]!["AdmobAdUnitSettings"]!);
        // The spelling RententionDay is part of the wire format, and the attribution tests store
        // their configuration under the same key.
        Assert.Equal(["RententionDay", "ConversionRate", "DelaySec"], ((JObject)config["branch"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public async Task Reports_are_stored_per_kind()
    {
        using var backend = Backend.Start();
        var token = await Register(backend);

        // An empty message, and the empty referrer below, are valid reports and must be stored.
        await Call(backend, "/Event/Log", new EventLogRequestApiModel { Name = "GameStart", Message = "" }, token);
        await Call(backend, "/Heartbeat/Ping", new HeartbeatPingRequestApiModel { SessionPlayTime = 1 }, token);
        await Call(backend, "/Event/InstallReferrer", new EventInstallReferrerRequestApiModel { Referrer = "" }, token);
        await Call(backend, "/Ads/Paid", new AdsPaidRequestApiModel { AdCurrencyCode = "USD", AdPrice = 0.01 }, token);
        await Call(backend, "/Branch/Attribution", new BranchAttributionRequestApiModel { Attribution = "{}" }, token);
        // A second heartbeat with a negative play time. It must be refused and leave no row, so
        // the heartbeats table still counts 1 and not 2.
        var refused = await Call(backend, "/Heartbeat/Ping", new HeartbeatPingRequestApiModel { SessionPlayTime = -1 }, token);

        Assert.Equal("INVALID_PLAY_TIME", ErrorOf(refused.Answer));
        // The answers to the five accepted reports are not looked at; a report that was refused,
        // or stored under another kind, shows up here as a wrong count.
        Assert.All(new[] { "events", "heartbeats", "install_referrers", "ad_revenue", "attribution_reports" },
            table => Assert.Equal(1, backend.Server.CountReports(table)));
    }
}
