namespace Quenzel.Engine;

/// <summary>Lines up the active children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
