namespace Quenzel.Engine;

/// <summary>Opacity multiplied down the subtree, and whether the subtree takes input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False: presses inside the subtree reach no widget (the subtree still blocks what lies behind).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the subtree's graphics let presses through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: this group's values replace those of the groups above it instead of combining with them.</summary>
    public bool IgnoreParentGroups { get; set; }
}
