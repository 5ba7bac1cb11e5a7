using System.CommandLine;
using Kalmoro;
using Quenzel.Desktop.Options;
using Quenzel.Engine;
using Quenzel.LocalBackend;
using Quenzel.Platform.AndroidHost;

namespace Quenzel.Desktop;

/// <summary>
/// Starts the client library the way the lobby does, for as long as the first scene does not: the loopback
/// backend inside the program (its database in the data folder) unless another backend or none is chosen,
/// then the library's start-up and the sign-in on the main thread, and the install referrer given on the
/// command line as the native host's message.
/// </summary>
public sealed class ClientLibraryStartup : IDisposable
{
    public const string AppId = "quenzel";
    public const string DatabaseFileName = "backend.db";

    private readonly DesktopOptions options;
    private readonly string? installReferrer;
    private LocalBackendServer? backend;

    public ClientLibraryStartup(DesktopOptions options, string? installReferrer = null)
    {
        this.options = options;
        this.installReferrer = installReferrer;
    }

    /// <summary>The base URL the library talks to; none while no backend is chosen or started.</summary>
    public string? BackendUrl { get; private set; }

    public static Option<string?> InstallReferrerOption() => new("--install-referrer")
    {
        Description = "Deliver URL as the install referrer, as the Android host does after installation.",
        HelpName = "URL",
    };

    public static Option<string?> DeepLinkOption() => new("--deep-link")
    {
        Description = "Deliver URL as a deep link, as the analytics service does when the game is opened from a link.",
        HelpName = "URL",
    };

    public static Option<string?> AttributionDataOption() => new("--attribution-data")
    {
        Description = "Install-attribution link data (a JSON object) the attribution service reports at session start.",
        HelpName = "JSON",
    };

    /// <summary>Adds the options to the command line and starts the library with every program host made afterwards.</summary>
    public static IDisposable Attach(DesktopCommandLine commandLine, string[] args)
    {
        var option = InstallReferrerOption();
        var deepLinkOption = DeepLinkOption();
        var attributionOption = AttributionDataOption();
        commandLine.Root.Options.Add(option);
        commandLine.Root.Options.Add(deepLinkOption);
        commandLine.Root.Options.Add(attributionOption);
        var parsed = commandLine.Parse(args);
        var referrer = parsed.GetValue(option);
        var deepLink = parsed.GetValue(deepLinkOption);
        var attributionData = parsed.GetValue(attributionOption);
        var attached = new List<ClientLibraryStartup>();
        void OnCreated(DesktopHost host)
        {
            var startup = new ClientLibraryStartup(host.Options, referrer);
            attached.Add(startup);
            host.Starting += _ => startup.StartBackend();
            // Before the library starts, so the services hold the launch data when it asks.
            host.EngineStarted += _ => Quenzel.Platform.LaunchOptions.Apply(deepLink, attributionData);
            host.FrameDrawn += (_, frame) =>
            {
                if (frame == 1)
                    startup.StartClientLibrary();
            };
            host.Stopping += _ => startup.Dispose();
        }
        DesktopHost.Created += OnCreated;
        return new Detach(() =>
        {
            DesktopHost.Created -= OnCreated;
            foreach (var startup in attached)
                startup.Dispose();
        });
    }

    /// <summary>Starts the embedded backend on a free loopback port, or takes the chosen URL.</summary>
    public void StartBackend()
    {
        switch (options.Backend.Kind)
        {
            case BackendKind.Url:
                BackendUrl = options.Backend.Url!.ToString();
                break;
            case BackendKind.Embedded when backend is null:
                var backendOptions = new LocalBackendOptions
                {
                    DatabasePath = Path.Combine(options.DataDirectory, DatabaseFileName),
                    AppKey = AppId,
                };
                try
                {
                    PrivateFiles.CreateFolder(options.DataDirectory);
                    // Off the main thread, so the server's own awaits never wait for a frame.
                    backend = Task.Run(() => LocalBackendServer.StartAsync(backendOptions)).GetAwaiter().GetResult();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
                {
                    EngineLog.Error($"The loopback backend cannot keep its data in {backendOptions.DatabasePath}: {e.Message} The game plays without it.");
                    break;
                }
                BackendUrl = backend.BaseUrl;
                EngineLog.Log("Loopback backend at " + BackendUrl);
                break;
        }
    }

    /// <summary>On the main thread: starts the library and the sign-in unless the first scene already did.</summary>
    public void StartClientLibrary()
    {
        var sdk = KalmoroSdk.Instance;
        if (BackendUrl is null || sdk.IsInit)
            return;
        Time.TargetFrameRate = 60;
        sdk.Init(new KalmoroConfig { AppId = AppId, SdkHost = BackendUrl, IsDebug = false }).Begin();
        sdk.InitTask.ContinueWith(_ => UserManager.Instance.LoginUntilSuccess().Begin(),
            CancellationToken.None, TaskContinuationOptions.None, MainThread.Scheduler);
        if (installReferrer != null)
            NativeMessages.Send(KalmoroSdk.ReceiverNodeName, nameof(NativeMessageReceiver.OnInstallReferrer), installReferrer);
    }

    public void Dispose()
    {
        var server = backend;
        backend = null;
        if (server != null)
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
