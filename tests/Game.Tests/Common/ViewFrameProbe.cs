namespace Quenzel.Game.Tests.Common;

/// <summary>A view of the shared frame that counts its set-ups and renderings.</summary>
public sealed class ViewFrameProbe : ViewBase
{
    public int Binds { get; private set; }
    public int Renders { get; private set; }

    protected override void Bind() => Binds++;

    protected override void Render() => Renders++;
}
