/*
 * Blends a node's local scale from a captured start to a target.
 */
using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Scales a node.</summary>
internal sealed class ScaleTween(Node node, Vector3 to, float seconds) : Tweener(seconds)
{
    private Vector3 from;

    protected override object Subject => node;

    /// <summary>
    /// Runs after any delay, so scale changes made meanwhile count.
    /// </summary>
    protected override void CaptureStart() => from = node.LocalScale;

    protected override void Write(float progress) => node.LocalScale = Lerp(from, to, progress);
}
