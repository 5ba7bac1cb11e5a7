namespace Quenzel.Engine;

/// <summary>Fades of a label's or image's alpha and of a canvas group's opacity; each is filed under its widget.</summary>
public static class AlphaTweens
{
    /// <summary>Fades the colour alpha of a label or an image.</summary>
    public static Tweener TweenAlpha(this Graphic graphic, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return TweenEngine.Add(new GraphicAlphaTween(graphic, to, seconds)).SetTarget(graphic);
    }

    public static Tweener TweenAlpha(this CanvasGroup group, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(group);
        return TweenEngine.Add(new GroupAlphaTween(group, to, seconds)).SetTarget(group);
    }
}
