/*
 * Replays a frame-sorted event list through a cursor that only moves forward, turning each due
 * event into engine input. Apply must be called with rising frame numbers, as a consumed event is
 * not revisited. Pointer position and held button carry over between calls, so a press at frame 30
 * stays down until a release.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Input;

/// <summary>Feeds a script's events into the engine's input, frame by frame.</summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> events;
    private int next;
    /// <summary>
    /// Kept in window pixels, y from the top, so each frame flips it with that frame's window
    /// height.
    /// </summary>
    private Vector2 window;
    private bool held;

    public ScriptPlayer(InputScript script) => events = script.Events;

    public bool Finished => next >= events.Count;

    /// <summary>Fills the state for frame <paramref name="frame"/> (from 1); window coordinates are flipped to the engine's y-up.</summary>
    public void Apply(int frame, InputState state, float windowHeight)
    {
        var pointerChanged = false;
        // Comparing with <= delivers events of a skipped frame late instead of leaving the cursor
        // stuck on them.
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Action)
            {
                case ScriptAction.Press:
                    window = e.Position!.Value;
                    held = true;
                    state.PointerPosition = WindowToScreen(windowHeight);
                    state.SetPointerButton(true);
                    pointerChanged = true;
                    break;
                case ScriptAction.Move:
                    // The position reaches the state after the loop, so of several moves in one
                    // frame only the last shows.
                    window = e.Position!.Value;
                    break;
                case ScriptAction.Release:
                    if (e.Position is { } p) window = p;
                    held = false;
                    state.PointerPosition = WindowToScreen(windowHeight);
                    state.SetPointerButton(false);
                    pointerChanged = true;
                    break;
                case ScriptAction.Key:
                    state.PressKey(e.Key);
                    break;
                case ScriptAction.Text:
                    state.AddText(e.Text ?? "");
                    break;
                case ScriptAction.Scroll:
                    state.ScrollDelta += e.Amount;
                    break;
            }
        }
        state.PointerPosition = WindowToScreen(windowHeight);
        // A press or release above has already set the button; other frames repeat the held state.
        if (!pointerChanged) state.SetPointerButton(held);
    }

    private Vector2 WindowToScreen(float windowHeight) => new(window.X, windowHeight - window.Y);
}
