using System.Globalization;
using Kalmoro.Tests.Events;
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Attribution;

/// <summary>A device with a stored configuration, a first-run time and perhaps a stored decision, started over the loopback backend.</summary>
internal sealed class AttributionScenario : IDisposable
{
    public AttributionScenario(string? branch, double daysSinceFirstRun = 0, (int Window, int Delay)? stored = null,
        bool debug = true, Func<int>? draw = null, bool signIn = true, Backend? backend = null)
    {
        var config = branch == null ? Backend.QuietConfig : @"{""branch"":" + branch + "}";
        Backend = backend ?? Backend.Start(config: config);
        Host = new HeadlessHost();
        Prefs.SetString("AppConfig", config);
        Prefs.SetString("FirstRunTime", (Time.Now - TimeSpan.FromDays(daysSinceFirstRun)).ToString(CultureInfo.CurrentCulture));
        if (stored is { } s)
        {
            Prefs.SetInt(AttributionManager.ConfiguredKey, 1);
            Prefs.SetInt(AttributionManager.MaxRetentionDayKey, s.Window);
            Prefs.SetInt(AttributionManager.DelaySecKey, s.Delay);
        }
        AttributionManager.Instance.DrawActivation = draw ?? (() => 1);
        AttributionManager.Instance.AttributionUpdated += () => Interlocked.Increment(ref updates);
        Pipeline.Start(Host, Backend, debug);
        if (signIn)
            Host.SignIn();
    }

    private int updates;

    public HeadlessHost Host { get; }

    public Backend Backend { get; }

    public int Updates => Volatile.Read(ref updates);

    public IEnumerable<AnalyticsEvent> Events(string name) => Analytics.Events.Where(e => e.Name == name);

    /// <summary>The parameters of the one "BranchKickAttribution" event, by name.</summary>
    public Dictionary<string, object?> Kick()
    {
        Host.WaitFor(() => Events("BranchKickAttribution").Any());
        return Events("BranchKickAttribution").Single().Parameters.ToDictionary(p => p.Name, p => p.Value);
    }

    /// <summary>
    /// Starts or stops a server on a worker thread while frames run, so that requests whose continuations wait
    /// for the main thread can end.
    /// </summary>
    public T OffMain<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Host.RunUntilDone(() => task.IsCompleted, busy: () => true, TimeSpan.FromSeconds(60));
        return task.GetAwaiter().GetResult();
    }

    public void OffMain(Action work) => OffMain(() =>
    {
        work();
        return true;
    });

    /// <summary>Runs first when the scenario ends, while the engine still runs.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        Disposing?.Invoke();
        Host.Dispose();
        Backend.Dispose();
    }
}
