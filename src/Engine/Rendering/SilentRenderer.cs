namespace Quenzel.Engine;

/// <summary>A renderer that draws nothing, for an engine started without a window.</summary>
public sealed class SilentRenderer : IRenderer
{
    public void Render(DrawList list, int screenWidth, int screenHeight) { }
}
