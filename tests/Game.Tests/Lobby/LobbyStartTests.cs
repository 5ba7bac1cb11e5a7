/*
 * Runs the lobby against a local backend to check how it starts the client library. The first test
 * signs in, goes to the battle and back, and looks for traces of a second start: extra requests,
 * duplicate kept nodes or a reset frame rate. The second drives frames by hand, with timers fired
 * from another thread, and records the thread on which the library's events arrive. xUnit creates
 * a new instance of the class for each test, so each has its own backend, closed by Dispose.
 */
using Kalmoro;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>The first lobby of a process starts the client library against a loopback backend; later lobbies do not.</summary>
public sealed class LobbyStartTests : IDisposable
{
    private readonly Backend backend = Backend.Quiet();

    /// <summary>
    /// Counts living root nodes of that name in the persistent scene, which outlasts scene changes;
    /// a second library start would show as 2.
    /// </summary>
    private static int KeptObjects(string name) => EngineRuntime.Current.Scenes.Persistent.RootNodes.Count(n => n.Name == name && n.Exists());

    [Fact]
    public void The_first_lobby_starts_the_library_signs_in_and_shows_the_profile_bar_and_a_return_starts_nothing_again()
    {
        using var lobby = new LobbyHost(backendUrl: backend.BaseUrl);

        Assert.Equal(60, Time.TargetFrameRate);
        var config = KalmoroSdk.Instance.KalmoroConfig!;
        Assert.Equal(("quenzel", backend.BaseUrl, false), (config.AppId, config.SdkHost, config.IsDebug));
        lobby.Host.WaitFor(() => lobby.Lobby.isLogined);
        lobby.Host.Step();
        Assert.True(lobby.Find("profile_bar").ActiveSelf);
        Assert.True(lobby.Find("LeftPanel/BtnRank").ActiveSelf);
        var name = UserManager.Instance.GetCurrentAppAccountProfile()!.Name;
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(name, lobby.Text("profile_bar/Text_Name"));
        Assert.Single(backend.To("/App/AccountRequest"));

        // To the battle and back: no frame-rate call, no second start or sign-in, and the bar in the first frame.
        Time.TargetFrameRate = 45;
        // 45 differs from the 60 set at the first start, so a repeated frame-rate call on return
        // would be noticed.
        lobby.Click("ButtonGreen");
        lobby.Host.Step(2);
        Assert.Equal(SceneBattle.ScenePath, Scenes.ActiveScene.Path);
        Scenes.Load(SceneLobby.ScenePath);
        // The load takes effect at the end of this frame, and the next step is the new lobby's
        // first frame.
        lobby.Host.Step();
        lobby.Host.Step();

        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        Assert.True(lobby.Find("profile_bar").ActiveSelf);
        Assert.True(lobby.Find("LeftPanel/BtnRank").ActiveSelf);
        Assert.Equal(45, Time.TargetFrameRate);
        Assert.Equal(1, KeptObjects(KalmoroSdk.ReceiverNodeName));
        Assert.Equal(1, KeptObjects(KalmoroSdk.DispatcherNodeName));
        // Gives a wrongly repeated sign-in time to reach the backend before the requests are
        // counted again.
        lobby.Host.RunSeconds(3);
        Assert.Single(backend.To("/App/AccountRequest"));
        // The trip to the battle took one point from the full 10.
        Assert.Equal("9/10", lobby.Text("Topbar/Group_ResourceBar/Energy/Text (Label)"));
        PlayerData.Instance!.addPower(1);
        Assert.Equal("10/10", lobby.Text("Topbar/Group_ResourceBar/Energy/Text (Label)"));
    }

    [Fact]
    public void Started_from_the_lobby_the_librarys_loops_resume_on_the_main_thread()
    {
        // Loading is held back so that the library starts only after the thread's context has been
        // removed below.
        var lobby = new LobbyHost(backendUrl: backend.BaseUrl, load: false);
        using var _ = lobby;
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<(string Loop, int Thread)>();

        // As in the program: the main thread carries its context only inside a frame, and timers fire on other threads.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        void Frame()
        {
            // Advancing the clock on another thread makes timer callbacks fire there. Join
            // finishes them before the frame runs, so the two do not overlap.
            var timers = new Thread(() => lobby.Host.Clock.Advance(TimeSpan.FromSeconds(lobby.Host.FrameSeconds)));
            timers.Start();
            timers.Join();
            lobby.Host.Runtime.Frame(lobby.Host.FrameSeconds);
        }
        try
        {
            lobby.Load();
            // The first frame ends with the scene loading, and the second is the lobby's first own
            // frame.
            for (var i = 0; i < 2; i++) Frame();
            AppTimeManager.Instance.TotalUseTimeSecChanged += _ => threads.Add(("app time", Environment.CurrentManagedThreadId));
            Kalmoro.ConfigManager.Instance.ConfigUpdatedReplay += () => threads.Add(("configuration", Environment.CurrentManagedThreadId));
            // Drops whatever was recorded while subscribing, so the list holds only events raised
            // during the frames below.
            threads.Clear();
            // A real-time limit: if an event never comes, the loop ends and the asserts below
            // report what is missing.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while ((!lobby.Lobby.isLogined || threads.Count(t => t.Loop == "configuration") == 0 || threads.Count(t => t.Loop == "app time") < 3)
                   && DateTime.UtcNow < deadline)
            {
                Frame();
                Thread.Sleep(1);
            }
        }
        finally
        {
            // The test thread gets its context back even when a frame throws.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.True(lobby.Lobby.isLogined);
        // Assert.All passes on an empty list, so both loops must first be shown to have run.
        Assert.Contains(threads, t => t.Loop == "app time");
        Assert.Contains(threads, t => t.Loop == "configuration");
        Assert.All(threads, t => Assert.True(t.Thread == main, $"the {t.Loop} loop ran on thread {t.Thread}, not the main thread {main}"));
        Assert.DoesNotContain(lobby.Host.Logs, l => l.Level == LogLevel.Error);
    }

    public void Dispose() => backend.Dispose();
}
