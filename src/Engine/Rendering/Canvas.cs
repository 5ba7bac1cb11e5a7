using System.Numerics;

namespace Quenzel.Engine;

/// <summary>
/// The root drawing surface. Its rectangle is the screen divided by the scale factor, which follows the reference
/// resolution and the match factor between width (0) and height (1).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 matches the width to the reference, 1 the height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactor
    {
        get
        {
            var screen = Screen.Size;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            var logW = MathF.Log2(screen.X / ReferenceResolution.X);
            var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2, logW + (logH - logW) * match);
        }
    }

    /// <summary>The surface's size in its own units.</summary>
    public Vector2 SurfaceSize => Screen.Size / ScaleFactor;
}
