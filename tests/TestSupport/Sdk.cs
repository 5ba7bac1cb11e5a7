using Kalmoro;
using Quenzel.Engine;

namespace Quenzel.TestSupport;

/// <summary>Drives the client library inside a headless engine.</summary>
public static class Sdk
{
    public const string AppId = "quenzel";

    public static void Start(HeadlessHost host, string baseUrl, bool debug = true) =>
        host.OnMain(() => KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = AppId, SdkHost = baseUrl, IsDebug = debug }));

    /// <summary>Runs a task to its end on the main thread while real I/O happens, leaving the fake clock alone.</summary>
    public static T Await<T>(this HeadlessHost host, Func<Task<T>> body) =>
        host.Run(body, TimeSpan.FromSeconds(20), advanceTime: false);

    public static void Await(this HeadlessHost host, Func<Task> body) =>
        host.Run(body, TimeSpan.FromSeconds(20), advanceTime: false);

    /// <summary>Signs in and returns the user.</summary>
    public static KalmoroUser SignIn(this HeadlessHost host) => host.Await(() => UserManager.Instance.LoginUntilSuccess());

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. The fake clock moves only while <paramref name="busy"/>
    /// is false, so real I/O in flight never lets the clock run ahead of a retry delay.
    /// </summary>
    public static void RunUntilDone(this HeadlessHost host, Func<bool> done, Func<bool> busy, TimeSpan? realTimeout = null)
    {
        var deadline = DateTime.UtcNow + (realTimeout ?? TimeSpan.FromSeconds(20));
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition was not met in time.");
            if (busy())
            {
                host.OnMain(() => { });
                Thread.Sleep(1);
            }
            else
            {
                host.Step();
            }
        }
    }

    public static int CountLogs(this HeadlessHost host, string text) => host.LogTexts.Count(t => t == text);

    /// <summary>How many requests on a path the client has begun to send (from its debug log).</summary>
    public static int CountRequestsSent(this HeadlessHost host, string path) =>
        host.LogTexts.Count(t => t.StartsWith("[ApiManager] - ApiRequest: " + path + " ", StringComparison.Ordinal));

    /// <summary>How many answers on a path the client has read (from its debug log).</summary>
    public static int CountAnswers(this HeadlessHost host, string path) =>
        host.LogTexts.Count(t => t.StartsWith("[ApiManager] - ApiResponse: " + path + " ", StringComparison.Ordinal));

    public static string StoredUser(this HeadlessHost host) => Prefs.GetString(UserManager.UserKey, "");
}
