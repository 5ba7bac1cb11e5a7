using Quenzel.Desktop.Options;
using Quenzel.Engine;
using Quenzel.LocalBackend;

namespace Quenzel.Desktop.Startup;

/// <summary>
/// The backend the game talks to: the loopback backend started inside the program (its database in the data
/// folder), a backend at a given URL, or none. <see cref="Start"/> gives the base URL the game is handed.
/// </summary>
public sealed class BackendStart(BackendChoice choice, string dataDirectory, string? configPath = null) : IDisposable
{
    public const string DatabaseFileName = "backend.db";
    public const string AppKey = "quenzel";

    /// <summary>The remote configuration the embedded backend serves unless another file is given.</summary>
    public static readonly string DefaultConfigPath = Path.Combine(AppContext.BaseDirectory, "remote-config.json");

    private LocalBackendServer? server;

    /// <summary>Starts the embedded backend on a free loopback port when chosen; returns the base URL, none without a backend.</summary>
    public string? Start()
    {
        switch (choice.Kind)
        {
            case BackendKind.Url:
                return choice.Url!.ToString();
            case BackendKind.Embedded:
                if (server is not null) return server.BaseUrl;
                var database = Path.Combine(dataDirectory, DatabaseFileName);
                try
                {
                    PrivateFiles.CreateFolder(dataDirectory);
                    server = StartEmbedded(database);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
                {
                    EngineLog.Error($"The loopback backend cannot keep its data in {database}: {e.Message} The game plays without it.");
                    return null;
                }
                EngineLog.Log("Loopback backend at " + server.BaseUrl);
                return server.BaseUrl;
            default:
                return null;
        }
    }

    private LocalBackendServer StartEmbedded(string database)
    {
        var options = new LocalBackendOptions
        {
            DatabasePath = database,
            AppKey = AppKey,
            ConfigFilePath = configPath ?? DefaultConfigPath,
        };
        // Off the main thread, so the server's own awaits never wait for a frame.
        return Task.Run(() => LocalBackendServer.StartAsync(options)).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        var running = server;
        server = null;
        if (running != null)
            Task.Run(() => running.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }
}
