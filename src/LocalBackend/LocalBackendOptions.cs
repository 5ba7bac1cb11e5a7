namespace Quenzel.LocalBackend;

/// <summary>Settings of the loopback backend.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>The SQLite database file; created when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The remote configuration served on "/App/Config"; defaults to the copy next to the program.</summary>
    public string ConfigFilePath { get; init; } = Path.Combine(AppContext.BaseDirectory, "remote-config.json");

    /// <summary>
    /// The host name clients use in the base URL. The envelope key is derived from it, so it must be the
    /// host text the client resolves its paths against. Only names of 127.0.0.1 ("localhost" in any case,
    /// or an address text such as "127.1") are accepted; the server's base URL carries the normalised form.
    /// </summary>
    public string HostText { get; init; } = "127.0.0.1";

    /// <summary>The TCP port on 127.0.0.1; 0 lets the system choose.</summary>
    public int Port { get; init; }

    /// <summary>
    /// A socket already bound to 127.0.0.1:<see cref="Port"/> and listening (a file descriptor a parent process
    /// handed down), served instead of binding the port anew; none by default.
    /// </summary>
    public ulong? ListenHandle { get; init; }

    /// <summary>The only application key the backend serves.</summary>
    public string AppKey { get; init; } = "quenzel";

    /// <summary>The country given to new app accounts (ISO code).</summary>
    public string DefaultCountry { get; init; } = "US";

    /// <summary>The largest request body accepted, in bytes.</summary>
    public int MaxRequestBytes { get; init; } = 256 * 1024;

    /// <summary>The clock for stored times and leaderboard windows.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>
    /// When true, every request is reported through <see cref="LocalBackendServer.RequestObserved"/>
    /// with its decrypted text and headers. For tests; off by default.
    /// </summary>
    public bool ObserveRequests { get; init; }
}
