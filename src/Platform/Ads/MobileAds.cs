using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The ad network's start. Until <see cref="RaiseAdEventsOnMainThread"/> is set, its ad events arrive on a
/// worker thread; afterwards on the main thread, in a later frame.
/// </summary>
public static class MobileAds
{
    private static int initialized;

    static MobileAds() => StaticReset.Register(() =>
    {
        RaiseAdEventsOnMainThread = false;
        Interlocked.Exchange(ref initialized, 0);
    });

    public static bool RaiseAdEventsOnMainThread { get; set; }

    public static bool IsInitialized => Volatile.Read(ref initialized) == 1;

    /// <summary>Starts the network; the callback runs once it is ready. May be called from any thread.</summary>
    public static void Initialize(Action<InitializationStatus> onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Interlocked.Exchange(ref initialized, 1);
        AdNetwork.Record("initialize", "");
        Deliver(() => onInitialized(new InitializationStatus()));
    }

    internal static void Deliver(Action callback)
    {
        if (!RaiseAdEventsOnMainThread)
            WorkerDelivery.Run(callback);
        else if (EngineRuntime.IsRunning)
            MainThread.Context.Post(_ => callback(), null);
    }
}
