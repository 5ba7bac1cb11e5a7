using System.Net;
using System.Net.Sockets;

namespace Kalmoro.Tests.Support;

internal static class Ports
{
    /// <summary>A loopback port that nothing listens on right now.</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
