namespace Kalmoro.Tests.Support;

internal static class Ports
{
    /// <summary>A loopback port that nothing listens on right now.</summary>
    public static int Free() => CannedBackend.FreePort();
}
