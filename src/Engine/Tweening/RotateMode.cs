namespace Quenzel.Engine;

/// <summary>How a rotation tween gets from its start angle to the end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (at most half a turn).</summary>
    Fast,

    /// <summary>Through the full difference of the angles: 0 to 360 turns once, 0 to -720 twice the other way.</summary>
    FullTurns,
}
