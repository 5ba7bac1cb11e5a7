using System.Numerics;

namespace Quenzel.Engine;

/// <summary>The window's drawable area in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenWidth;
    public static int Height => EngineRuntime.Current.ScreenHeight;
    public static Vector2 Size => new(Width, Height);

    /// <summary>The area not covered by system bars or cut-outs; the whole window on a desktop.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);
}
