using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Static access to this frame's input.</summary>
public static class Input
{
    private static readonly InputState None = new();

    // While an overlay owns the input, the game's own reads see no pointer, touch, key or text.
    private static InputState State
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime.Ui.IsInputOwned ? None : runtime.Input;
        }
    }

    /// <summary>The pointer (mouse) position in screen pixels, origin lower-left.</summary>
    public static Vector3 MousePosition => new(State.PointerPosition, 0);

    /// <summary>True in the frame the button went down; only button 0 (the primary) exists.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;

    public static float MouseScrollDelta => State.ScrollDelta;

    public static int TouchCount => State.Touches.Count;
    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => State.Text;

    public static bool GetKeyDown(Key key) => State.KeyPressed(key);
}
