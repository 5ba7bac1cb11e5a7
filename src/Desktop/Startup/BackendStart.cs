using Quenzel.Desktop.Options;
using System.Net.Sockets;
using Quenzel.Engine;

namespace Quenzel.Desktop.Startup;

/// <summary>
/// The backend the game talks to: the loopback backend started in a child process of the program (its database in
/// the data folder), a backend at a given URL, or none. <see cref="Start"/> gives the base URL the game is handed.
/// </summary>
public sealed class BackendStart(BackendChoice choice, string dataDirectory, string? configPath = null) : IDisposable
{
    public const string DatabaseFileName = "backend.db";
    public const string AppKey = "quenzel";

    /// <summary>The remote configuration the embedded backend serves unless another file is given.</summary>
    public static readonly string DefaultConfigPath = Path.Combine(AppContext.BaseDirectory, "remote-config.json");

    private BackendProcess? server;

    /// <summary>
    /// Starts the embedded backend on a free loopback port when chosen and waits until it serves; returns the base
    /// URL, none without a backend (one line says why).
    /// </summary>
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
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"The loopback backend cannot keep its data in {database}: {e.Message} The game plays without it.");
                    return null;
                }
                catch (BackendNotServingException e)
                {
                    if (e.Line is { } line) EngineLog.Error(line);
                    return null;
                }
                catch (Exception e) when (e is SocketException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
                {
                    EngineLog.Error($"The loopback backend could not start: {e.Message} The game plays without it.");
                    return null;
                }
                EngineLog.Log("Loopback backend at " + server.BaseUrl);
                return server.BaseUrl;
            default:
                return null;
        }
    }

    private BackendProcess StartEmbedded(string database) => BackendProcess.Start(database, configPath ?? DefaultConfigPath);

    public void Dispose()
    {
        var running = server;
        server = null;
        running?.Dispose();
    }
}
