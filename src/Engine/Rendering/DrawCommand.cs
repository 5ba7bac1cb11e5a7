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
    public DrawKind Kind { get; set; }
    public Matrix3x2 Transform { get; set; }
    public RectF Rect { get; set; }
    public Color Color { get; set; }

    public ShapeKind Shape { get; set; }
    public float CornerRadius { get; set; }

    /// <summary>Outline width in local units; 0 fills the shape.</summary>
    public float OutlineWidth { get; set; }

    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }

    public string? Text { get; set; }
    public float FontSize { get; set; }
    public TextAlign Align { get; set; }
    public bool Wrap { get; set; }
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; }

    public Node? Source { get; set; }
}
