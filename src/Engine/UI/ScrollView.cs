using System.Numerics;

namespace Quenzel.Engine;

/// <summary>
/// A scrolling area: <see cref="Viewport"/> clips, <see cref="Content"/> moves by drag and mouse wheel. Dragging
/// past an edge stretches elastically and springs back after release; a flick keeps moving and slows down.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler, IScrollHandler
{
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private Vector2 velocity;
    private Vector2 springVelocity;
    private bool dragging;

    /// <summary>The moving node, a child of <see cref="Viewport"/>.</summary>
    public Node? Content { get; set; }

    /// <summary>The clipping window; the scroll view's own node when none is set.</summary>
    public Node? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Seconds for the content to spring back inside its bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Local units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public ValueEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => velocity;

    private Node View => Viewport ?? Node;

    /// <summary>(0, 0) shows the content's lower-left end, (1, 1) its upper-right; x 0 is the left end, y 1 the top.</summary>
    [NotSaved]
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.XMin, content.XMin, content.Width - view.Width),
                Normalized(view.YMin, content.YMin, content.Height - view.Height));
        }
        set
        {
            if (!Bounds(out var view, out var content)) return;
            var target = new Vector2(
                view.XMin - Math.Clamp(value.X, 0f, 1f) * MathF.Max(0, content.Width - view.Width),
                view.YMin - Math.Clamp(value.Y, 0f, 1f) * MathF.Max(0, content.Height - view.Height));
            // Content narrower than the view stays at its start (left, top).
            if (content.Width <= view.Width) target.X = view.XMin;
            if (content.Height <= view.Height) target.Y = view.YMax - content.Height;
            var shift = new Vector2(target.X - content.XMin, target.Y - content.YMin);
            if (!Horizontal) shift.X = 0;
            if (!Vertical) shift.Y = 0;
            MoveContent(shift);
            velocity = Vector2.Zero;
        }
    }

    [NotSaved]
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    [NotSaved]
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    private static float Normalized(float viewMin, float contentMin, float range) =>
        range <= 0 ? (viewMin > contentMin ? 1f : 0f) : Math.Clamp((viewMin - contentMin) / range, 0f, 1f);

    /// <summary>The view's rectangle and the content's rectangle, both in the view's space.</summary>
    private bool Bounds(out RectF view, out RectF content)
    {
        view = View.Rect;
        content = default;
        if (!Content.Exists() || Content.Parent is null) return false;
        var r = Content.Rect;
        var a = Content.TransformPointTo(r.Min, View);
        var b = Content.TransformPointTo(r.Max, View);
        content = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    /// <summary>How far the content must move to be back inside its bounds.</summary>
    private static Vector2 Overshoot(RectF view, RectF content)
    {
        var o = Vector2.Zero;
        if (content.Width <= view.Width) o.X = view.XMin - content.XMin;
        else if (content.XMin > view.XMin) o.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) o.X = view.XMax - content.XMax;

        if (content.Height <= view.Height) o.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) o.Y = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) o.Y = view.YMin - content.YMin;
        return o;
    }

    /// <summary>Moves the content by a vector of the view's space.</summary>
    private void MoveContent(Vector2 shift)
    {
        if (shift == Vector2.Zero || !Content.Exists() || Content.Parent is null) return;
        var parent = Content.Parent;
        var from = parent.InverseTransformPoint(View.TransformPoint(Vector2.Zero));
        var to = parent.InverseTransformPoint(View.TransformPoint(shift));
        Content.AnchoredPosition += to - from;
        if (OnValueChanged.ListenerCount > 0) OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 PointerInView(Vector2 screen) => View.InverseTransformPoint(screen);

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!Bounds(out _, out var content)) return;
        dragging = true;
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
        dragStartPointer = PointerInView(e.Position);
        dragStartContent = content.Min;
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (!dragging || !Bounds(out var view, out var content)) return;
        var moved = PointerInView(e.Position) - dragStartPointer;
        if (!Horizontal) moved.X = 0;
        if (!Vertical) moved.Y = 0;
        var target = dragStartContent + moved;
        var targetRect = new RectF(target.X, target.Y, content.Width, content.Height);
        var over = Overshoot(view, targetRect);
        // Past an edge the content follows the pointer less and less.
        if (over.X != 0) target.X += over.X - RubberBand(over.X, view.Width);
        if (over.Y != 0) target.Y += over.Y - RubberBand(over.Y, view.Height);
        var shift = target - content.Min;
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, shift / dt, 0.5f);
        MoveContent(shift);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e) => dragging = false;

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        if (!Bounds(out var view, out var content)) return;
        var step = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the user shows what lies above (or, in a horizontal-only view, to the left).
        var shift = Vertical ? new Vector2(0, -step) : new Vector2(step, 0);
        var moved = new RectF(content.X + shift.X, content.Y + shift.Y, content.Width, content.Height);
        shift += Overshoot(view, moved);
        velocity = Vector2.Zero;
        MoveContent(shift);
    }

    /// <summary>How far past the edge the content shows for a drag of <paramref name="overStretch"/> past it.</summary>
    private static float RubberBand(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    public override void Update()
    {
        if (dragging || !Bounds(out var view, out var content)) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var over = Overshoot(view, content);
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? over.X : over.Y;
            var v = axis == 0 ? velocity.X : velocity.Y;
            var sv = axis == 0 ? springVelocity.X : springVelocity.Y;
            float move;
            if (o != 0)
            {
                // Spring back to the edge; coasting stops at the edge.
                var remaining = SmoothDamp(-o, 0, ref sv, Elasticity, dt);
                move = o + remaining;
                if (MathF.Abs(remaining) < 0.5f)
                {
                    move = o;
                    sv = 0;
                }
                v = 0;
            }
            else if (Inertia && v != 0)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(v) < 1) v = 0;
                move = v * dt;
                sv = 0;
            }
            else
            {
                move = 0;
                v = 0;
            }
            if (axis == 0)
            {
                shift.X = move;
                velocity.X = v;
                springVelocity.X = sv;
            }
            else
            {
                shift.Y = move;
                velocity.Y = v;
                springVelocity.Y = sv;
            }
        }
        if (!Horizontal) shift.X = 0;
        if (!Vertical) shift.Y = 0;
        if (shift != Vector2.Zero) MoveContent(shift);
    }

    public override void OnDisable()
    {
        dragging = false;
        StopMovement();
    }

    /// <summary>Critically damped spring towards a target, reaching it in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
