using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>Runs a service's callback on the main thread: at once when already there, else in a later frame.</summary>
internal static class MainThreadDelivery
{
    public static void Run(Action callback)
    {
        if (MainThread.IsCurrent)
            callback();
        else
            MainThread.Context.Post(_ => callback(), null);
    }
}
