namespace Quenzel.Engine;

/// <summary>Lines up the active children from left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}
