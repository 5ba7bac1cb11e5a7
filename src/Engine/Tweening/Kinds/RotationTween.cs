namespace Quenzel.Engine;

/// <summary>Turns a node about z to an angle in degrees, the shortest way or through the full difference.</summary>
internal sealed class RotationTween(Node node, float degrees, float seconds, RotateMode mode) : Tweener(seconds)
{
    private float from;
    private float delta;

    protected override object Subject => node;

    protected override void CaptureStart()
    {
        from = node.Rotation;
        delta = mode == RotateMode.FullTurns ? degrees - from : ShortestTurn(degrees - from);
    }

    // The end is the requested angle itself, which the shortest way reaches up to whole turns.
    protected override void Write(float progress) => node.Rotation = progress == 1f ? degrees : from + delta * progress;

    internal static float ShortestTurn(float difference)
    {
        var d = difference % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
