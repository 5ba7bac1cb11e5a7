namespace Quenzel.Engine;

/// <summary>Tweens any float through a getter (read once, at the start) and a setter, such as an audio volume.</summary>
internal sealed class ValueTween(Func<float> getter, Action<float> setter, float to, float seconds) : Tweener(seconds)
{
    private float from;

    protected override object? Subject => null;

    protected override void CaptureStart() => from = getter();

    protected override void Write(float progress) => setter(Lerp(from, to, progress));
}
