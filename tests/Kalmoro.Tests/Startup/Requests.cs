using Quenzel.Engine;

namespace Kalmoro.Tests.Startup;

internal static class Requests
{
    /// <summary>How many requests on a path the client has begun to send (from its debug log, written before the send).</summary>
    public static int Sent(this HeadlessHost host, string path) =>
        host.LogTexts.Count(t => t.StartsWith("[ApiManager] - ApiRequest: " + path + " ", StringComparison.Ordinal));
}
