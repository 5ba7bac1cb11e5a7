using Quenzel.Engine;

/// <summary>An empty view component of the pop-up views' shape.</summary>
public class UIItem : Component
{
    public static string path = "Common/Prefab/UIItem";

    [Saved] private Node? innerRect = null;

    public Node? InnerRect => innerRect;
}
