namespace Quenzel.Engine;

/// <summary>Opacity multiplied down the subtree, and whether the subtree takes input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
