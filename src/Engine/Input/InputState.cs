using System.Numerics;
using System.Text;

namespace Quenzel.Engine;

/// <summary>
/// This frame's input. Pointer positions are in screen pixels with the origin at the lower-left of the surface, y up.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = [];
    private readonly HashSet<Key> keysDown = [];
    private readonly StringBuilder text = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; set; }
    public IReadOnlyList<Touch> Touches => touches;
    public string Text => text.ToString();

    /// <summary>Starts a frame: this frame's edges and queues are cleared, the held state stays.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        touches.Clear();
        keysDown.Clear();
        text.Clear();
    }

    /// <summary>Sets the pointer button; edges are derived from the previous held state.</summary>
    public void SetPointerButton(bool held)
    {
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void AddTouch(Touch touch) => touches.Add(touch);
    public void AddText(char c) => text.Append(c);
    public void AddText(string s) => text.Append(s);
    public void PressKey(Key key) => keysDown.Add(key);
    public bool KeyPressed(Key key) => keysDown.Contains(key);

    internal void Reset()
    {
        BeginFrame();
        PointerHeld = false;
    }
}
