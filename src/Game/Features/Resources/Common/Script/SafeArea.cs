using System.Numerics;
using Quenzel.Engine;

/// <summary>Fits a rectangle's anchors to the screen's safe area, leaving room for top and bottom bars.</summary>
public class SafeArea : Component
{
    [Saved] private Node? safeArea = null;
    private Vector3 saAnchorMin;
    private Vector3 saAnchorMax;

    private void UpdateSafeArea()
    {
        var area = Screen.SafeArea;
        float width = Screen.Width, height = Screen.Height;
        saAnchorMin = new Vector3(0 / width, 66 / height, saAnchorMin.Z);
        saAnchorMax = new Vector3(area.Width / width, (area.Height + 88 + 66) / height, saAnchorMax.Z);
        if (safeArea is null) return;
        safeArea.AnchorMin = new Vector2(saAnchorMin.X, saAnchorMin.Y);
        safeArea.AnchorMax = new Vector2(saAnchorMax.X, saAnchorMax.Y);
    }
}
