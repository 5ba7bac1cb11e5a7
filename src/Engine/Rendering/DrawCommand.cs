using System.Numerics;

namespace Quenzel.Engine;

public enum DrawKind : byte
{
    Shape,
    Sprite,
    Text,
    PushClip,
    PopClip,
}

public enum ShapeKind : byte
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

public enum TextAlign : byte
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// One drawing step. <see cref="Transform"/> maps the node's local space to screen pixels (y up, origin at the
/// lower-left); <see cref="Rect"/> is in local units. The colour already carries group opacity.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public RectF Rect;
    public Color Color;

    public ShapeKind Shape;
    public float CornerRadius;

    /// <summary>Outline width in local units; 0 fills the shape.</summary>
    public float OutlineWidth;

    public Sprite? Sprite;
    public bool PreserveAspect;

    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public bool ShrinkToFit;
    public float MinFontSize;

    public Node? Source;
}
