using System.Collections.Concurrent;
using Quenzel.Engine;
using Quenzel.LocalBackend;

namespace Quenzel.TestSupport;

/// <summary>A loopback backend in its own temporary folder that records what it receives.</summary>
public sealed class Backend : IDisposable
{
    /// <summary>A remote configuration without a "branch" section, so attribution logs no events and posts nothing of its own.</summary>
    public const string QuietConfig = @"{""app"":{}}";

    public const string ConfigFileName = "remote-config.json";

    private static readonly int DefaultMaxRequestBytes = new LocalBackendOptions { DatabasePath = "" }.MaxRequestBytes;
    private static readonly string DefaultCountry = new LocalBackendOptions { DatabasePath = "" }.DefaultCountry;

    private readonly string folder;
    private readonly ConcurrentQueue<(ObservedRequest Request, DateTimeOffset At)> requests = new();

    private Backend(string folder, LocalBackendServer server)
    {
        this.folder = folder;
        Server = server;
        server.RequestObserved += r => requests.Enqueue((r, Clock?.GetUtcNow() ?? default));
    }

    public LocalBackendServer Server { get; }

    public string BaseUrl => Server.BaseUrl;

    /// <summary>The clock whose time is noted with each request (the engine's fake clock in sign-in tests).</summary>
    public TimeProvider? Clock { get; set; }

    public IReadOnlyList<ObservedRequest> Requests => requests.Select(r => r.Request).ToList();

    public IReadOnlyList<ObservedRequest> To(string path) => Requests.Where(r => r.Path == path).ToList();

    public IReadOnlyList<DateTimeOffset> TimesOf(string path) =>
        requests.Where(r => r.Request.Path == path).Select(r => r.At).ToList();

    /// <summary>
    /// Starts a backend in <paramref name="folder"/> (a new temporary one when none). It serves
    /// <paramref name="config"/> as its remote configuration when given, else the configuration already in the
    /// folder (a restart keeps it), else the shipped one. New app accounts get <paramref name="country"/> when given.
    /// </summary>
    public static Backend Start(string? folder = null, int port = 0, string hostText = "127.0.0.1", string? config = null,
        int? maxRequestBytes = null, string? country = null)
    {
        folder ??= TempFolder.NewPath("kalmoro-backend-");
        Directory.CreateDirectory(folder);
        var configFile = Path.Combine(folder, ConfigFileName);
        if (config != null)
            File.WriteAllText(configFile, config);
        else if (!File.Exists(configFile))
            configFile = Path.Combine(AppContext.BaseDirectory, ConfigFileName);
        var options = new LocalBackendOptions
        {
            DatabasePath = Path.Combine(folder, "backend.db"),
            ConfigFilePath = configFile,
            HostText = hostText,
            Port = port,
            ObserveRequests = true,
            MaxRequestBytes = maxRequestBytes ?? DefaultMaxRequestBytes,
            DefaultCountry = country ?? DefaultCountry,
        };
        // Off the caller's context: a headless host may own this thread's synchronization context.
        var server = Task.Run(() => LocalBackendServer.StartAsync(options)).GetAwaiter().GetResult();
        return new Backend(folder, server);
    }

    /// <summary>A backend serving <see cref="QuietConfig"/>.</summary>
    public static Backend Quiet(int? maxRequestBytes = null) => Start(config: QuietConfig, maxRequestBytes: maxRequestBytes);

    public int Port => new Uri(BaseUrl).Port;

    public string Folder => folder;

    public void Stop() => Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public void Dispose()
    {
        Stop();
        TempFolder.Delete(folder);
    }
}
