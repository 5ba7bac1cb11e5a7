using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quenzel.LocalBackend.Api;
using Quenzel.LocalBackend.Data;
using Quenzel.LocalBackend.Wire;

namespace Quenzel.LocalBackend;

/// <summary>
/// The loopback stand-in of the publisher's backend: Kestrel on 127.0.0.1 speaking the encrypted
/// envelope, with its state in SQLite.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly BackendDatabase database;
    private readonly ReportStore reports;

    private LocalBackendServer(WebApplication app, BackendDatabase database, ReportStore reports, string baseUrl)
    {
        this.app = app;
        this.database = database;
        this.reports = reports;
        BaseUrl = baseUrl;
    }

    /// <summary>The base URL clients resolve their paths against, such as "http://127.0.0.1:5123/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Raised for every request when <see cref="LocalBackendOptions.ObserveRequests"/> is on, on the
    /// server's thread, before the answer is written.
    /// </summary>
    public event Action<ObservedRequest>? RequestObserved;

    public static async Task<LocalBackendServer> StartAsync(LocalBackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var keyText = KeyText(options.HostText);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            if (options.ListenHandle is { } handle) kestrel.ListenHandle(handle);
            else kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();

        var database = new BackendDatabase(options.DatabasePath);
        try
        {
            var accounts = new AccountStore(database, options.TimeProvider, options.DefaultCountry);
            var reports = new ReportStore(database, options.TimeProvider);
            LocalBackendServer? server = null;
            Action<ObservedRequest>? observe = options.ObserveRequests ? r => server?.RequestObserved?.Invoke(r) : null;
            var pipeline = new EnvelopePipeline(app, options, keyText, accounts, observe);
            new BackendApi(options, accounts, new LeaderboardStore(database, options.TimeProvider), reports,
                new RemoteConfigSource(options.ConfigFilePath)).Map(pipeline);
            pipeline.MapFallback();

            await app.StartAsync(cancellationToken);
            var port = options.ListenHandle is null
                ? app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Select(a => new Uri(a)).First().Port
                : options.Port;
            server = new LocalBackendServer(app, database, reports, $"http://{keyText}:{port}/");
            return server;
        }
        catch
        {
            await app.DisposeAsync();
            database.Dispose();
            throw;
        }
    }

    /// <summary>The number of stored reports of one kind ("events", "heartbeats", "install_referrers", "ad_revenue", "attribution_reports").</summary>
    public long CountReports(string table) => reports.Count(table);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        database.Dispose();
    }

    /// <summary>
    /// The host as a client's URL parser writes it, which is the envelope's key text. The server listens on
    /// 127.0.0.1 only, so only names of that address are accepted.
    /// </summary>
    internal static string KeyText(string? hostText)
    {
        if (Uri.CheckHostName(hostText) is UriHostNameType.Dns or UriHostNameType.IPv4
            && Uri.TryCreate("http://" + hostText + "/", UriKind.Absolute, out var uri)
            && uri.Host is "localhost" or "127.0.0.1")
            return uri.Host;
        throw new ArgumentException("The host text must name 127.0.0.1: " + hostText, nameof(hostText));
    }
}
