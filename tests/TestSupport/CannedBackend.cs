using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quenzel.TestSupport;

/// <summary>
/// A loopback HTTP server that answers every POST with whatever the test gives it, to show how the client
/// reads answers the real backend never sends. Answers go chunked, without a Content-Length, unless
/// <c>sendLength</c> is set.
/// </summary>
public sealed class CannedBackend : IDisposable
{
    public const string KeyText = "127.0.0.1";

    private readonly HttpListener listener = new();
    private readonly Func<CannedBackend, string, HttpListenerResponse, Task> answer;
    private readonly ConcurrentQueue<string> paths = new();
    private long bytesSent;

    public CannedBackend(Func<string, (int Status, string Body)> answer, bool sendLength = false)
        : this((server, path, response) => server.Write(response, answer(path), sendLength))
    {
    }

    private CannedBackend(Func<CannedBackend, string, HttpListenerResponse, Task> answer)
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

    /// <summary>The bytes of answer bodies written so far.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>Whether a client went away while its answer was still being written.</summary>
    public bool ClientLeft { get; private set; }

    /// <summary>
    /// A server answering a POST on <paramref name="path"/> with the start of an envelope,
    /// <c>{"payload":"AAAA...</c>, of <paramref name="bodyBytes"/> bytes, made as it is written, chunked;
    /// other paths as <paramref name="others"/> says.
    /// </summary>
    public static CannedBackend Endless(string path, long bodyBytes, Func<string, (int Status, string Body)> others) =>
        new((server, p, response) =>
            p == path ? server.WriteEndless(response, bodyBytes) : server.Write(response, others(p), sendLength: false));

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
            try
            {
                await answer(this, path, context.Response);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                ClientLeft = true;
                context.Response.Abort();
            }
        }
    }

    private Task Write(HttpListenerResponse response, (int Status, string Body) canned, bool sendLength)
    {
        var bytes = Encoding.UTF8.GetBytes(canned.Body);
        response.StatusCode = canned.Status;
        response.ContentType = "application/json";
        if (sendLength) response.ContentLength64 = bytes.Length;
        return WriteCounted(response, bytes);
    }

    private async Task WriteEndless(HttpListenerResponse response, long bodyBytes)
    {
        response.ContentType = "application/json";
        response.SendChunked = true;
        var start = Encoding.UTF8.GetBytes("{\"payload\":\"");
        await WriteCounted(response, start);
        var chunk = Encoding.ASCII.GetBytes(new string('A', 64 * 1024));
        for (var left = bodyBytes - start.Length; left > 0; left -= chunk.Length)
            await WriteCounted(response, chunk.AsMemory(0, (int)Math.Min(left, chunk.Length)));
    }

    private async Task WriteCounted(HttpListenerResponse response, ReadOnlyMemory<byte> bytes)
    {
        await response.OutputStream.WriteAsync(bytes);
        Interlocked.Add(ref bytesSent, bytes.Length);
    }

    public void Dispose() => listener.Close();
}
