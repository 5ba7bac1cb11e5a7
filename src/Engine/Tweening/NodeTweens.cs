using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Tweens of a node's local position, scale and rotation; each is filed under the node.</summary>
public static class NodeTweens
{
    /// <summary>Moves the node's local position; <paramref name="snapping"/> rounds to whole units.</summary>
    public static Tweener TweenLocalPosition(this Node node, Vector3 to, float seconds, bool snapping = false) =>
        TweenEngine.Add(new LocalPositionTween(Checked(node), to, seconds, snapping)).SetTarget(node);

    public static Tweener TweenScale(this Node node, Vector3 to, float seconds) =>
        TweenEngine.Add(new ScaleTween(Checked(node), to, seconds)).SetTarget(node);

    /// <summary>Scales the node to the same factor on all three axes.</summary>
    public static Tweener TweenScale(this Node node, float to, float seconds) => node.TweenScale(new Vector3(to), seconds);

    /// <summary>Turns the node about z to <paramref name="degrees"/> (counter-clockwise positive).</summary>
    public static Tweener TweenRotation(this Node node, float degrees, float seconds, RotateMode mode = RotateMode.Fast) =>
        TweenEngine.Add(new RotationTween(Checked(node), degrees, seconds, mode)).SetTarget(node);

    private static Node Checked(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node;
    }
}
