using System.Numerics;

namespace Quenzel.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys a text field and the program need.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
    Tab,
}

/// <summary>Where the engine's input comes from: the window, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills the state for the frame that starts now.</summary>
    void Poll(InputState state);
}
