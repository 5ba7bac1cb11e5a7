using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Finds the front-most raycast target under a screen point, inside every clip around it.</summary>
internal sealed class HitTester : UiWalker
{
    private Vector2 point;

    public Graphic? Hit { get; private set; }

    /// <summary>When set, only graphics in this tree are hit.</summary>
    public Node? Owner { get; set; }

    /// <summary>False when a group around the hit graphic is not interactable.</summary>
    public bool HitInteractable { get; private set; }

    public Graphic? Test(SceneManager scenes, Vector2 screenPoint)
    {
        point = screenPoint;
        Hit = null;
        HitInteractable = false;
        WalkAll(scenes);
        return Hit;
    }

    /// <summary>Drops the last hit and the owner, so a scene that went is not kept alive through them.</summary>
    public void Forget()
    {
        Hit = null;
        HitInteractable = false;
        Owner = null;
    }

    protected override void OnGraphic(Graphic graphic, in Matrix3x2 world, in RectF rect, in WalkState state)
    {
        if (!graphic.RaycastTarget || !state.BlocksRaycasts) return;
        if (Owner is not null && !graphic.Node.IsChildOf(Owner)) return;
        if (!Contains(world, rect)) return;
        // Later graphics are drawn in front, so the last one found wins.
        Hit = graphic;
        HitInteractable = state.Interactable;
    }

    protected override bool PushClip(Node node, in Matrix3x2 world, in RectF rect) => Contains(world, rect);

    protected override void PopClip(Node node) { }

    private bool Contains(in Matrix3x2 world, in RectF rect) =>
        Matrix3x2.Invert(world, out var inverse) && rect.Contains(Vector2.Transform(point, inverse));
}
