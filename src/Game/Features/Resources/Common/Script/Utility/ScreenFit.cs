using Quenzel.Engine;

/// <summary>The game's screen fit, shared by its scenes.</summary>
public static class ScreenFit
{
    /// <summary>Width-to-height ratio below which the reference width is matched; at it and above, the height.</summary>
    public const float PortraitRatio = 0.5625f;

    /// <summary>Sets the scene root's scaling from the ratio of its own rectangle.</summary>
    public static void Apply(Component root)
    {
        var canvas = root.GetComponent<Canvas>();
        if (canvas is null) return;
        var size = root.Node.Size;
        canvas.MatchWidthOrHeight = size.Y > 0 && size.X / size.Y < PortraitRatio ? 0f : 1f;
    }
}
