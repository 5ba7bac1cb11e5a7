using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Support;

/// <summary>Rectangles of laid-out nodes compared in one space, for the layout tests.</summary>
internal static class Layout
{
    public const float Tolerance = 0.01f;

    /// <summary>Window sizes the pop-ups are checked on: 9:16 small and large, 9:19.5 and 3:4.</summary>
    public static TheoryData<int, int> PopUpScreens => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 540, 1170 },
        { 768, 1024 },
    };

    /// <summary>The game's screen fit: match the width below a 9:16 ratio, else the height.</summary>
    public static void FitAsTheGameDoes(Canvas canvas, int width, int height) =>
        canvas.MatchWidthOrHeight = width / (float)height < 0.5625f ? 0f : 1f;

    /// <summary>The node's rectangle as the bounding box of its corners in <paramref name="space"/>.</summary>
    public static RectF RectIn(Node node, Node space)
    {
        var r = node.Rect;
        var corners = new[] { r.Min, new Vector2(r.XMax, r.YMin), r.Max, new Vector2(r.XMin, r.YMax) }
            .Select(c => node.TransformPointTo(c, space)).ToList();
        return RectF.FromMinMax(
            new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)),
            new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    public static string Show(RectF r) =>
        string.Create(CultureInfo.InvariantCulture, $"[{r.XMin:0.#}, {r.YMin:0.#} .. {r.XMax:0.#}, {r.YMax:0.#}]");

    public static bool Inside(RectF inner, RectF outer) =>
        inner.XMin >= outer.XMin - Tolerance && inner.XMax <= outer.XMax + Tolerance
        && inner.YMin >= outer.YMin - Tolerance && inner.YMax <= outer.YMax + Tolerance;

    public static bool Overlap(RectF a, RectF b) =>
        a.XMin < b.XMax - Tolerance && b.XMin < a.XMax - Tolerance && a.YMin < b.YMax - Tolerance && b.YMin < a.YMax - Tolerance;

    /// <summary>Every piece inside <paramref name="bound"/> and no two overlapping, as one message per fault.</summary>
    public static List<string> Faults(IReadOnlyDictionary<string, RectF> pieces, RectF bound, string boundName)
    {
        var faults = new List<string>();
        foreach (var (a, ra) in pieces)
        {
            if (!Inside(ra, bound)) faults.Add($"{a} {Show(ra)} leaves the {boundName} {Show(bound)}");
            foreach (var (b, rb) in pieces)
                if (string.CompareOrdinal(a, b) < 0 && Overlap(ra, rb)) faults.Add($"{a} {Show(ra)} overlaps {b} {Show(rb)}");
        }
        return faults;
    }
}
