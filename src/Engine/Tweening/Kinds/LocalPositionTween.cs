using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Moves a node's local position; snapping rounds every value to whole units.</summary>
internal sealed class LocalPositionTween(Node node, Vector3 to, float seconds, bool snapping) : Tweener(seconds)
{
    private Vector3 from;

    protected override object Subject => node;

    protected override void CaptureStart() => from = node.LocalPosition;

    protected override void Write(float progress)
    {
        var v = Lerp(from, to, progress);
        if (snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        node.LocalPosition = v;
    }
}
