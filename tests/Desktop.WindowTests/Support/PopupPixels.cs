namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>Where a pop-up's parts stand in a 540 x 960 window, and the checks its screenshots take.</summary>
internal static class PopupPixels
{
    /// <summary>
    /// The window pixel of the 720 x 1280 surface's point (x, y), counted from its lower-left corner: the surface
    /// is drawn at 0.75 and the window counts y from the top.
    /// </summary>
    public static (int X, int Y) At(double x, double y) => ((int)(0.75 * x), (int)(0.75 * (1280 - y)));

    public static void Expect(Png png, string what, (int X, int Y) point, string hex) => png.AssertNear(point, hex, what);

    public static void ExpectText(Png png, string what, (int X, int Y) from, (int X, int Y) to) =>
        Assert.True(png.DistinctColours(from.X, from.Y, to.X, to.Y) > 12, $"{what} shows no text");
}
