using Quenzel.Engine;

namespace Quenzel.Desktop.Hosting;

/// <summary>
/// Turns the window's focus and minimised state into the engine's application events: going to the background
/// raises pause and focus lost, coming back raises focus and unpause, once per trip.
/// </summary>
public sealed class AppStateTracker
{
    private bool seenForeground;

    public bool InForeground { get; private set; } = true;

    public void Update(bool focused, bool minimized, EngineRuntime runtime)
    {
        var foreground = focused && !minimized;
        // A window that has never had focus (a display without a window manager) is not a trip to the background.
        if (!seenForeground)
        {
            if (!foreground) return;
            seenForeground = true;
        }
        if (foreground == InForeground) return;
        InForeground = foreground;
        if (!foreground)
        {
            runtime.SetPaused(true);
            runtime.SetFocus(false);
        }
        else
        {
            runtime.SetFocus(true);
            runtime.SetPaused(false);
        }
    }
}
