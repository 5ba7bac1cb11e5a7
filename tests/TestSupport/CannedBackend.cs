using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quenzel.TestSupport;

/// <summary>
/// A loopback HTTP server that answers every POST with whatever the test gives it, to show how the client
/// reads answers the real backend never sends.
/// </summary>
public sealed class CannedBackend : IDisposable
{
    public const string KeyText = "127.0.0.1";

    private readonly HttpListener listener = new();
    private readonly Func<string, (int Status, string Body)> answer;
    private readonly ConcurrentQueue<string> paths = new();

    public CannedBackend(Func<string, (int Status, string Body)> answer)
    {
        this.answer = answer;
        var port = FreePort();
        BaseUrl = $"http://{KeyText}:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public IReadOnlyList<string> Paths => paths.ToList();

    /// <summary>The envelope of a decrypted answer text.</summary>
    public static string Seal(string decrypted) => Kalmoro.ApiEnvelope.Seal(decrypted, KeyText);

    /// <summary>A loopback port that nothing listens on right now.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            paths.Enqueue(path);
            var (status, body) = answer(path);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}
