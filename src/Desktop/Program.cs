using Quenzel.Desktop.Options;
using Quenzel.Desktop.Startup;

namespace Quenzel.Desktop;

/// <summary>
/// The program, composed in one place: the command line parsed once, the backend, the game's launch settings and
/// the stand-ins' launch data, handed to the window host.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Hosting.ProgramStart.Mark();
        Hosting.QuietConsole.Install();
        if (args.Length > 0 && args[0] == BackendProcess.Command) return BackendProcess.Serve(args);
        Hosting.GameAssemblies.EnsureLoaded();
        return new DesktopCommandLine().Invoke(args, options => Run(options));
    }

    /// <summary>Runs the program with the given options; <paramref name="attach"/> sees the host first (for the benchmarks).</summary>
    internal static int Run(DesktopOptions options, Action<DesktopHost>? attach = null)
    {
        // The host holds the data folder's lock until the end, so disposed after the backend that keeps its database there.
        using var host = new DesktopHost(options);
        using var backend = new BackendStart(options.Backend, options.DataDirectory, options.BackendConfigPath);
        var standIns = new ServiceStandIns(options.Services);
        var requests = new AppRequests(options.Services.ShowAd, options.Services.RequestReview);
        // After the display check and the data folder's lock, so a machine without a display, or a second game on
        // the folder, starts nothing. The backend starts and the level file is read while the window opens and the
        // fonts load; the first scene waits for the backend's URL.
        Task<string?>? backendUrl = null;
        host.Starting += _ =>
        {
            backendUrl = Task.Run(backend.Start);
            LevelCatalogue.ReadAhead(Path.Combine(options.ContentRoot, "Features/Resources", LevelCatalogue.FilePath + ".json"));
        };
        host.EngineStarted += _ =>
        {
            GameLaunchSettings.Use(new GameLaunchSettings { BackendUrl = backendUrl?.GetAwaiter().GetResult(), StartLevel = StartLevel.For(options) });
            standIns.BeforeFirstScene();
        };
        host.FrameDrawn += (runtime, _) =>
        {
            standIns.AfterFrame(runtime);
            requests.AfterFrame(runtime);
        };
        attach?.Invoke(host);
        try
        {
            return host.Run();
        }
        finally
        {
            // A window that never opened leaves the start running: let it end before the backend is disposed.
            try { backendUrl?.Wait(); } catch (AggregateException) { }
        }
    }
}
