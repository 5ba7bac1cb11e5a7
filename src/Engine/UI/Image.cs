namespace Quenzel.Engine;

/// <summary>A sprite, or a simple shape drawn by the renderer (rectangle, rounded rectangle, circle).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public bool PreserveAspect { get; set; }
}
