namespace Quenzel.Engine;

/// <summary>Fires <see cref="OnClick"/> when the pointer is released over the button it was pressed on.</summary>
public sealed class Button : Component
{
    public ClickEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
}
