namespace Quenzel.Engine;

/// <summary>Fires <see cref="OnClick"/> when the pointer is released over the button it was pressed on.</summary>
public sealed class Button : Component, ITapHandler
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed { get; private set; }

    void IPointerHandler.OnPointerDown(PointerEvent e) => IsPressed = Interactable;

    void IPointerHandler.OnPointerDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && Interactable && !e.Canceled && e.IsOverPressNode && IsActiveAndEnabled) OnClick.Invoke();
    }

    public override void OnDisable() => IsPressed = false;
}
