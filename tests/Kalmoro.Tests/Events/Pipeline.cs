using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.LocalBackend;

namespace Kalmoro.Tests.Events;

/// <summary>Starts the client library and reads what reached the receivers.</summary>
internal static class Pipeline
{
    public static void Start(HeadlessHost host, Backend backend, bool debug = true)
    {
        Sdk.Start(host, backend.BaseUrl, debug);
        host.WaitFor(() => KalmoroSdk.Instance.InitTask.IsCompleted);
    }

    /// <summary>Runs a number of frames without moving the fake clock, giving loopback requests time to land.</summary>
    public static void Settle(this HeadlessHost host, int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            host.OnMain(() => { });
            Thread.Sleep(2);
        }
    }

    /// <summary>The events the backend's event log received, as (name, message) in arrival order; a body it could not open has none.</summary>
    public static List<(string? Name, string? Message)> LoggedEvents(this Backend backend) =>
        backend.To("/Event/Log").Where(r => r.PlainText != null).Select(r =>
        {
            var model = WireJson.ParseObject(r.PlainText!);
            return ((string?)model["Name"], (string?)model["Message"]);
        }).ToList();

    public static string? MessageOf(this Backend backend, string eventName) =>
        backend.LoggedEvents().Single(e => e.Name == eventName).Message;
}
