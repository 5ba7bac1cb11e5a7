using System.Numerics;

namespace Quenzel.Engine;

public enum SliderDirection : byte
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider.
/// The optional fill grows from the start to the value; the optional handle sits at the value.
/// </summary>
public sealed class Slider : Component, IPointerHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, from 0 to 1.</summary>
    [NotSaved]
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public Node? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public Node? HandleRect { get; set; }

    public ValueEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Constrain(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Constrain(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public override void SetUp() => UpdateVisuals();

    private bool IsVertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = IsVertical ? 1 : 0;
        if (FillRect.Exists())
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (IsReversed)
            {
                min = With(min, axis, 1 - t);
                max = With(max, axis, 1);
            }
            else
            {
                min = With(min, axis, 0);
                max = With(max, axis, t);
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.Exists())
        {
            var at = IsReversed ? 1 - t : t;
            HandleRect.AnchorMin = With(HandleRect.AnchorMin, axis, at);
            HandleRect.AnchorMax = With(HandleRect.AnchorMax, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };

    void IPointerHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    void IPointerHandler.OnPointerDrag(PointerEvent e) => SetFromPointer(e.Position);

    void IPointerHandler.OnPointerUp(PointerEvent e) { }

    // The track is the fill's or the handle's parent when there is one, else the slider itself.
    private Node Track => (HandleRect.Exists() ? HandleRect.Parent : null) ?? (FillRect.Exists() ? FillRect.Parent : null) ?? Node;

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable) return;
        var track = Track;
        if (!track.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = track.Rect;
        var t = IsVertical
            ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height)
            : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = IsReversed ? 1 - t : t;
    }
}
