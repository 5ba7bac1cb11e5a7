/*
 * Checks how UserManager signs a player in: a device without a usable stored user registers first,
 * and then the app account is requested with the token. The token is stored under
 * UserManager.UserKey, so a later start on the same data directory skips the registration. Failed
 * steps are retried every second until FirstLoginTask completes. Tests seed the stored user after
 * creating the host but before Sdk.Start, which reads it, and then look at the recorded requests,
 * the stored user and the log.
 */
using Kalmoro.Tests.Support;
using Quenzel.Engine;

namespace Kalmoro.Tests;

public class SignInTests
{
    /// <summary>
    /// Goes to the preferences directly, so the checks see what was stored and not what UserManager
    /// holds in memory.
    /// </summary>
    private static KalmoroUser? ReadStoredUser() => WireJson.Deserialize<KalmoroUser>(Prefs.GetString(UserManager.UserKey));

    [Fact]
    public void First_start_registers_without_a_token_then_every_request_carries_it()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);

        var user = host.SignIn();

        var register = Assert.Single(backend.To("/Account/Register"));
        Assert.Null(register.Authorization);
        // The session id is 0 until the account answer has arrived, so both sign-in requests carry
        // 0 and only later requests carry a real one.
        Assert.Equal("0", register.AppSessionId);
        Assert.Equal("application/json; charset=utf-8", register.ContentType);

        var account = Assert.Single(backend.To("/App/AccountRequest"));
        Assert.Equal("Bearer " + user.JWT, account.Authorization);
        Assert.Equal("0", account.AppSessionId);
        // A new device has no app account yet and says so with 0; the id it receives is the one
        // stored below.
        Assert.Contains("\"AppAccountId\":0,", account.PlainText);

        var stored = ReadStoredUser()!;
        Assert.Equal((user.AccountId, user.AppAccountId, user.JWT), (stored.AccountId, stored.AppAccountId, stored.JWT));
        Assert.NotEqual(0, stored.AppAccountId);
        Assert.True(UserManager.Instance.FirstLoginTask.IsCompletedSuccessfully);
        Assert.NotNull(UserManager.Instance.GetCurrentAppAccountProfile());

        host.Await(() => KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, LeaderboardRankType.Global));
        var read = Assert.Single(backend.To("/Leaderboard/Get"));
        Assert.Equal("Bearer " + user.JWT, read.Authorization);
        Assert.Equal(UserManager.Instance.AppSessionId.ToString(System.Globalization.CultureInfo.InvariantCulture), read.AppSessionId);
        Assert.NotEqual("0", read.AppSessionId);
        // Requests are written to the debug log, so this makes sure the token does not appear
        // there.
        Assert.DoesNotContain(host.LogTexts, t => t.Contains(user.JWT!, StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_start_uses_the_stored_user_without_registering()
    {
        using var backend = Backend.Start();
        using var folder = new TempFolder("kalmoro-start-");
        var dataDir = folder.Path;
        KalmoroUser first;
        using (var host = new HeadlessHost(dataDir))
        {
            Sdk.Start(host, backend.BaseUrl);
            first = host.SignIn();
        }

        using (var host = new HeadlessHost(dataDir))
        {
            Sdk.Start(host, backend.BaseUrl);
            // The user comes from storage during the start, before any sign-in, but the profile
            // below stays null until the account answer.
            Assert.Equal(first.JWT, UserManager.Instance.User!.JWT);
            Assert.Null(UserManager.Instance.GetCurrentAppAccountProfile());
            KalmoroUser? replayed = null;
            // The stored user already counts as logged in for this event, so a handler added now
            // is called at once with that same object.
            UserManager.Instance.UserLoggedInReplay += u => replayed = u;
            Assert.Same(UserManager.Instance.User, replayed);

            host.Await(() => KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, LeaderboardRankType.Global));
            var early = backend.To("/Leaderboard/Get").Single();
            // A read sent this early already carries the stored token, but has no session yet.
            Assert.Equal(("Bearer " + first.JWT, "0"), (early.Authorization, early.AppSessionId));

            var second = host.SignIn();
            Assert.Equal(first.AppAccountId, second.AppAccountId);
        }

        Assert.Single(backend.To("/Account/Register"));
        var requests = backend.To("/App/AccountRequest");
        Assert.Equal(2, requests.Count);
        // The second start sends the app account id it was given the first time, which keeps the
        // player on the same account.
        Assert.Contains($"\"AppAccountId\":{first.AppAccountId},", requests[1].PlainText);
        Assert.Equal("Bearer " + first.JWT, requests[1].Authorization);
    }

    [Fact]
    public void A_refused_token_is_retried_every_second_on_the_fake_clock_and_never_re_registers()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        // Puts the backend's recorded times on the host's clock, so the gaps measured below are in
        // host time and not real time.
        backend.Clock = host.Clock;
        Prefs.SetString(UserManager.UserKey, "{\"AccountId\":4,\"AppAccountId\":9,\"JWT\":\"forged\"}");
        Sdk.Start(host, backend.BaseUrl);

        host.OnMain(() => UserManager.Instance.LoginUntilSuccess().Begin());
        // Waits for three refusals; an attempt is busy while its request has been sent but its
        // failure line is not yet logged.
        host.RunUntilDone(
            () => host.CountLogs("[UserManager] - App account fail") >= 3,
            busy: () => host.CountRequestsSent("/App/AccountRequest") > host.CountLogs("[UserManager] - App account fail"));

        var times = backend.TimesOf("/App/AccountRequest");
        Assert.Equal(3, times.Count);
        for (var i = 1; i < times.Count; i++)
        {
            var gap = times[i] - times[i - 1];
            // The wait is one second and the upper bound adds two frames at 60 a second, about 33
            // ms, so up to roughly 1033 ms.
            Assert.InRange(gap.TotalMilliseconds, 1000, 1000 + 2 * 1000.0 / 60);
        }
        // Registering again would give the player a new account, so a refused token is only
        // retried.
        Assert.Empty(backend.To("/Account/Register"));
        Assert.Contains("[ApiManager] - ApiError: /App/AccountRequest\nUNAUTHORIZED", host.LogTexts);
        Assert.False(UserManager.Instance.FirstLoginTask.IsCompleted);
    }

    [Fact]
    public void A_backend_that_is_down_is_retried_until_it_comes_up()
    {
        // The port is chosen before anything listens on it, so the first attempts fail to connect;
        // the backend later starts on the same port.
        var port = Ports.Free();
        using var host = new HeadlessHost();
        Sdk.Start(host, $"http://127.0.0.1:{port}/");
        host.OnMain(() => UserManager.Instance.LoginUntilSuccess().Begin());

        host.RunUntilDone(() => host.CountLogs("[UserManager] - Account register fail") >= 2, busy: () => false);
        Assert.Null(UserManager.Instance.User);

        using var backend = Backend.Start(port: port);
        host.RunUntilDone(() => UserManager.Instance.FirstLoginTask.IsCompleted, busy: () => false);

        Assert.Single(backend.To("/Account/Register"));
        Assert.NotNull(ReadStoredUser());
    }

    /// <summary>
    /// One answer has an account id but no token, the other has no payload. Neither gives a usable
    /// user, although both arrive with status 200.
    /// </summary>
    [Theory]
    [InlineData("{\"Payload\":{\"AccountId\":7}}")]
    [InlineData("{\"Payload\":null}")]
    public void A_registration_answer_without_a_token_is_retried_and_not_stored(string decryptedAnswer)
    {
        using var canned = new CannedBackend(_ => (200, CannedBackend.Seal(decryptedAnswer)));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);
        host.OnMain(() => UserManager.Instance.LoginUntilSuccess().Begin());

        // A second request is the proof of the retry; all of them must be registrations, since
        // without a token the account step cannot begin.
        host.RunUntilDone(() => canned.Paths.Count >= 2,
            busy: () => host.CountRequestsSent("/Account/Register") > host.CountLogs("[UserManager] - Account login fail"));

        Assert.All(canned.Paths, p => Assert.Equal("/Account/Register", p));
        Assert.Null(UserManager.Instance.User);
        Assert.False(Prefs.HasKey(UserManager.UserKey));
    }

    [Fact]
    public void A_failing_login_handler_is_logged_and_does_not_repeat_the_sign_in()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        var calls = new List<string>();
        UserManager.Instance.UserLoggedInReplay += _ => calls.Add("first");
        // Placed between two working handlers to show that its exception stops neither the handler
        // after it nor the sign-in.
        UserManager.Instance.UserLoggedInReplay += _ => throw new InvalidOperationException("handler broke");
        UserManager.Instance.UserLoggedInReplay += _ => calls.Add("third");

        host.SignIn();
        // Added after the login, so it is called through the replay rather than by the sign-in
        // itself.
        UserManager.Instance.UserLoggedInReplay += _ => calls.Add("late");

        Assert.Equal(["first", "third", "late"], calls);
        // A single account request shows that the broken handler was not taken for a failed
        // sign-in and retried.
        Assert.Single(backend.To("/App/AccountRequest"));
        Assert.Contains("[UserManager] - InvalidOperationException handler broke", host.LogTexts);
        Assert.Contains("[UserManager] - Account login succeeded", host.LogTexts);
    }

    /// <summary>
    /// Covers broken JSON, a JSON null, an object without fields and a user whose token is empty.
    /// All four count as having no user, even the last with its valid account ids.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"AccountId\":4,\"AppAccountId\":9,\"JWT\":\"\"}")]
    public void An_unreadable_or_token_less_stored_user_registers_again(string stored)
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Prefs.SetString(UserManager.UserKey, stored);
        Sdk.Start(host, backend.BaseUrl);
        Assert.Contains("[UserManager] - no user found in data", host.LogTexts);
        Assert.Null(UserManager.Instance.User);

        var user = host.SignIn();

        Assert.Single(backend.To("/Account/Register"));
        Assert.Equal(user.JWT, ReadStoredUser()!.JWT);
    }
}
