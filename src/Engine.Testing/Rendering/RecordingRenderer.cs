namespace Quenzel.Engine.Testing;

/// <summary>Keeps a copy of the last frame's draw list, for tests.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<DrawCommand> LastFrame { get; } = [];
    public int FramesRendered { get; private set; }

    public void Render(DrawList list, int screenWidth, int screenHeight)
    {
        LastFrame.Clear();
        foreach (ref readonly var c in list.AsSpan()) LastFrame.Add(c);
        FramesRendered++;
    }
}
