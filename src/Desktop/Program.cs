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
        Hosting.GameAssemblies.EnsureLoaded();
        return new DesktopCommandLine().Invoke(args, Run);
    }

    internal static int Run(DesktopOptions options)
    {
        using var backend = new BackendStart(options.Backend, options.DataDirectory, options.BackendConfigPath);
        var standIns = new ServiceStandIns(options.Services);
        var requests = new AppRequests(options.Services.ShowAd, options.Services.RequestReview);
        var host = new DesktopHost(options);
        // After the display check, so a machine without one starts nothing.
        host.Starting += _ => GameLaunchSettings.Use(new GameLaunchSettings { BackendUrl = backend.Start(), StartLevel = options.Level });
        host.EngineStarted += _ => standIns.BeforeFirstScene();
        host.FrameDrawn += (runtime, _) =>
        {
            standIns.AfterFrame(runtime);
            requests.AfterFrame(runtime);
        };
        return host.Run();
    }
}
