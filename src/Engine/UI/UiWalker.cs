/*
 * Traverses the node trees depth first and hands each enabled graphic to a subclass through
 * abstract callbacks, parents before children and siblings in list order. Matrix, size and
 * inherited state travel down as arguments of the recursive visit, so the walker itself holds no
 * fields. A clipping node brackets its children between a push and a pop, which lets a subclass
 * keep its clips as a stack.
 */
using System.Numerics;

namespace Quenzel.Engine;

/// <summary>
/// Walks the active trees under root surfaces in drawing order, with each node's world matrix, size, group
/// opacity and clipping worked out on the way down (no walk back up the tree per node).
/// </summary>
internal abstract class UiWalker
{
    /// <summary>Walks every root surface of the active scene, then those kept across scenes.</summary>
    public void WalkAll(SceneManager scenes)
    {
        WalkScene(scenes.ActiveScene);
        WalkScene(scenes.Persistent);
    }

    private void WalkScene(Scene scene)
    {
        var roots = scene.RootNodes;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.IsDestroyed) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null || !canvas.IsActiveAndEnabled) continue;
            var state = new WalkState { Alpha = 1f, BlocksRaycasts = true, Interactable = true };
            Visit(root, root.WorldMatrix, canvas.SurfaceSize, state);
        }
    }

    /// <summary>
    /// The state is a struct passed by value, so what a node changes reaches its own subtree but
    /// not its siblings or parent.
    /// </summary>
    private void Visit(Node node, Matrix3x2 world, Vector2 size, WalkState state)
    {
        // Local rectangle with the pivot at the origin: size 200 by 100 with pivot (0.5, 0.5)
        // starts at (-100, -50).
        var rect = new RectF(-node.Pivot.X * size.X, -node.Pivot.Y * size.Y, size.X, size.Y);
        var components = node.Components;
        var clips = false;

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup group:
                    state.Alpha *= group.Alpha;
                    state.BlocksRaycasts &= group.BlocksRaycasts;
                    state.Interactable &= group.Interactable;
                    // Replaces the products just made: alpha 0.5 under an inherited 0.5 gives
                    // 0.25, but 0.5 when parents are ignored.
                    if (group.IgnoreParentGroups)
                    {
                        state.Alpha = group.Alpha;
                        state.BlocksRaycasts = group.BlocksRaycasts;
                        state.Interactable = group.Interactable;
                    }
                    break;
                case RectMask:
                    clips = true;
                    break;
                case ScrollView scroll:
                    if (scroll.Viewport is null || scroll.Viewport == node) clips = true;
                    else state.PendingClip = scroll.Viewport;
                    break;
            }
        }
        if (state.PendingClip == node)
        {
            clips = true;
            state.PendingClip = null;
        }

        // A second pass, so a group listed after a graphic on the same node still affects it. It
        // runs before the push, leaving the node's own graphics outside its clip.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                OnGraphic(g, world, rect, state);

        // A refused push returns before the pop, so an implementation returning false must leave
        // no clip behind.
        if (clips && !PushClip(node, world, rect)) return;

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            var childSize = child.SizeWithin(size);
            // Local matrix first, then the parent's: System.Numerics applies the left factor
            // first.
            var childWorld = child.LocalMatrixAt(child.PivotPositionWithin(size, node.Pivot)) * world;
            Visit(child, childWorld, childSize, state);
        }

        if (clips) PopClip(node);
    }

    /// <summary>Called for each enabled graphic, in drawing order.</summary>
    protected abstract void OnGraphic(Graphic graphic, in Matrix3x2 world, in RectF rect, in WalkState state);

    /// <summary>Called before the children of a clipping node; false skips them.</summary>
    protected abstract bool PushClip(Node node, in Matrix3x2 world, in RectF rect);

    protected abstract void PopClip(Node node);

    internal struct WalkState
    {
        public float Alpha;
        public bool BlocksRaycasts;
        public bool Interactable;
        public Node? PendingClip;
    }
}
