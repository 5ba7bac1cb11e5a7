namespace Quenzel.Engine;

/// <summary>Fades a canvas group's opacity, kept within 0 to 1.</summary>
internal sealed class GroupAlphaTween(CanvasGroup group, float to, float seconds) : Tweener(seconds)
{
    private float from;

    protected override object Subject => group;

    protected override void CaptureStart() => from = group.Alpha;

    protected override void Write(float progress) => group.Alpha = Math.Clamp(Lerp(from, to, progress), 0f, 1f);
}
