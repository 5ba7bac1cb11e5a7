/*
 * Holds what a test injects until Poll copies it into the input state. The pointer's position and
 * button persist from poll to poll until changed. Touches, text, keys and scrolling are queued and
 * handed over once.
 */
using System.Numerics;

namespace Quenzel.Engine.Testing;

/// <summary>Input injected by tests: the pointer, touches, typed text and keys for the next frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> nextFrame = new();
    private readonly List<Touch> touches = [];
    private bool held;
    private Vector2 position;

    public Vector2 Position => position;

    public void MovePointer(Vector2 screenPoint) => position = screenPoint;

    public void PressPointer(Vector2 screenPoint)
    {
        position = screenPoint;
        held = true;
    }

    /// <summary>
    /// Poll sees only the latest button state, so a press and release with no poll between them
    /// goes unnoticed.
    /// </summary>
    public void ReleasePointer() => held = false;

    public void ReleasePointer(Vector2 screenPoint)
    {
        position = screenPoint;
        held = false;
    }

    /// <summary>Adds a touch to the next frame only.</summary>
    public void Touch(Vector2 screenPoint, TouchPhase phase, int fingerId = 0) => touches.Add(new Touch(fingerId, screenPoint, phase));

    public void Type(string text) => nextFrame.Enqueue(s => s.AddText(text));

    public void PressKey(Key key) => nextFrame.Enqueue(s => s.PressKey(key));

    /// <summary>
    /// Deltas add up: two scrolls of 1 before a poll raise ScrollDelta by 2.
    /// </summary>
    public void Scroll(float delta) => nextFrame.Enqueue(s => s.ScrollDelta += delta);

    public void Poll(InputState state)
    {
        state.PointerPosition = position;
        state.SetPointerButton(held);
        foreach (var t in touches) state.AddTouch(t);
        // Clearing here is what limits a touch to one poll.
        touches.Clear();
        while (nextFrame.Count > 0) nextFrame.Dequeue()(state);
    }
}
