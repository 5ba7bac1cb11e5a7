namespace Quenzel.Engine;

/// <summary>A drawable widget with a colour; it takes pointer input unless told to let clicks through.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets clicks through to whatever lies behind.</summary>
    public bool RaycastTarget { get; set; } = true;
}
