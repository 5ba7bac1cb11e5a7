namespace Quenzel.Engine;

/// <summary>Fades a label's or an image's colour alpha, kept within 0 to 1.</summary>
internal sealed class GraphicAlphaTween(Graphic graphic, float to, float seconds) : Tweener(seconds)
{
    private float from;

    protected override object Subject => graphic;

    protected override void CaptureStart() => from = graphic.Color.A;

    protected override void Write(float progress) =>
        graphic.Color = graphic.Color with { A = Math.Clamp(Lerp(from, to, progress), 0f, 1f) };
}
