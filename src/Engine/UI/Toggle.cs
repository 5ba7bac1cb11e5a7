namespace Quenzel.Engine;

/// <summary>An on/off switch flipped by a click; its optional <see cref="Graphic"/> (the checkmark) shows while it is on.</summary>
public sealed class Toggle : Component, ITapHandler
{
    private bool isOn;
    private bool pressed;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Refresh();
            OnValueChanged.Invoke(isOn);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The checkmark, enabled exactly while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ValueEvent<bool> OnValueChanged { get; } = new();

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Refresh();
    }

    public override void SetUp() => Refresh();

    private void Refresh()
    {
        if (Graphic.Exists()) Graphic.Enabled = isOn;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => pressed = Interactable;

    void IPointerHandler.OnPointerDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        var wasPressed = pressed;
        pressed = false;
        if (wasPressed && Interactable && !e.Canceled && e.IsOverPressNode) IsOn = !isOn;
    }

    public override void OnDisable() => pressed = false;
}
