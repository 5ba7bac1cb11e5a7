/*
 * Starts the library with no backend URL and checks that its sign-in and configuration loops keep
 * retrying quietly. One theory covers three loops: each runs for ten seconds of host time while a
 * process-wide exception hook records what the library throws, and then its failure lines are
 * counted.
 */
using System.Runtime.ExceptionServices;
using Quenzel.Engine;

namespace Kalmoro.Tests.Offline;

/// <summary>The client library started without a backend URL, as the game runs offline.</summary>
public class OfflineRetryTests
{
    private const double Seconds = 10;

    /// <summary>
    /// Pairs the loop to run with the log line that each failed attempt of it writes.
    /// </summary>
    public static TheoryData<string, string> Retries => new()
    {
        { "sign-in of a new device", "[UserManager] - Account register fail" },
        { "sign-in of a stored user", "[UserManager] - App account fail" },
        { "configuration fetch", "[ConfigManager] - The backend base URL is not an absolute URL: " },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void Retries_go_on_every_second_and_fail_without_throwing(string retry, string failureLine)
    {
        using var host = new HeadlessHost();
        // Has to be stored before Init, which loads the user; with it the loop asks for the app
        // account instead of registering.
        if (retry == "sign-in of a stored user")
            Prefs.SetString(UserManager.UserKey, """{"AccountId":7,"AppAccountId":9,"JWT":"token-7"}""");
        var thrown = new List<string>();
        void Count(object? sender, FirstChanceExceptionEventArgs e)
        {
            // Only what the library itself throws: the engine and the test framework may have their own.
            if (e.Exception.TargetSite?.DeclaringType?.Assembly == typeof(ApiManager).Assembly)
                lock (thrown) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message);
        }

        // This event fires even for exceptions that are caught, so an empty list shows that
        // attempts fail without any throw inside the library. It can be raised on any thread,
        // hence the lock in the handler.
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            host.OnMain(() => KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = Sdk.AppId, SdkHost = null, IsDebug = true }));
            host.OnMain(() => TaskExtensions.Begin(retry == "configuration fetch"
                ? ConfigManager.Instance.FetchConfig()
                : UserManager.Instance.LoginUntilSuccess()));
            host.RunSeconds(Seconds);
        }
        finally
        {
            // The hook covers the whole process and would go on recording during other tests if it
            // stayed attached.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Empty(thrown);
        // One attempt a second over 10 seconds gives about 10 lines; the margin of one allows for
        // attempts at either end.
        Assert.InRange(host.CountLogs(failureLine), Seconds - 1, Seconds + 1);
        Assert.False(UserManager.Instance.FirstLoginTask.IsCompleted);
        Assert.Null(ConfigManager.Instance.Config);
    }
}
