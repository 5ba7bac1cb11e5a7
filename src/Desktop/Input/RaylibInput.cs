using System.Numerics;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop.Input;

/// <summary>
/// The window's input for the engine: the primary mouse button and position (y flipped to the engine's y-up),
/// touches when the device has them, typed characters, editing keys with key repeat, and the mouse wheel.
/// While an input script plays, the real pointer and keyboard are ignored so the run is repeatable.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raw, Key Key, bool Repeats)[] KeyMap =
    [
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Tab, Key.Tab, false),
    ];

    private readonly ScriptPlayer? script;
    private readonly TouchTracker touches = new();
    private readonly List<(int, Vector2)> touchPoints = [];
    private int frame;

    public RaylibInput(InputScript? script = null)
    {
        if (script is not null) this.script = new ScriptPlayer(script);
    }

    public void Poll(InputState state)
    {
        frame++;
        float height = Raylib.GetScreenHeight();
        if (script is not null)
        {
            script.Apply(frame, state, height);
            return;
        }
        PollMouse(state, height);
        PollTouches(state, height);
        PollKeyboard(state);
    }

    private static void PollMouse(InputState state, float height)
    {
        state.PointerPosition = WindowSpaceToScreen(Raylib.GetMousePosition(), height);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && released)
        {
            // Both edges within one frame, in the order they happened: a click (down, up) or a re-press (up, down).
            state.SetPointerButton(!down);
            state.SetPointerButton(down);
        }
        else state.SetPointerButton(down);
        state.ScrollDelta += Raylib.GetMouseWheelMove();
    }

    private void PollTouches(InputState state, float height)
    {
        touchPoints.Clear();
        var count = Raylib.GetTouchPointCount();
        var mouse = Raylib.GetMousePosition();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // On a desktop the window library mirrors the held mouse as touch 0; that is the mouse, not a finger.
            if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Vector2.Distance(p, mouse) < 1f) continue;
            touchPoints.Add((Raylib.GetTouchPointId(i), WindowSpaceToScreen(p, height)));
        }
        touches.Update(touchPoints, state);
    }

    private static void PollKeyboard(InputState state)
    {
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) and not 0x7F) state.AddText(char.ConvertFromUtf32(cp));
        foreach (var (raw, key, repeats) in KeyMap)
            if (Raylib.IsKeyPressed(raw) || (repeats && Raylib.IsKeyPressedRepeat(raw))) state.PressKey(key);
    }

    private static Vector2 WindowSpaceToScreen(Vector2 p, float height) => new(p.X, height - p.Y);
}
