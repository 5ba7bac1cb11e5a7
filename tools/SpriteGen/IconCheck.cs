using SkiaSharp;

namespace Quenzel.Tools.SpriteGen;

/// <summary>Reads a written icon back and checks its size, that nothing is cut at the edges and that it draws something.</summary>
public static class IconCheck
{
    private const byte MaxEdgeAlpha = 24;

    public static string? Problem(string path, int size)
    {
        using var bitmap = SKBitmap.Decode(path);
        if (bitmap is null)
        {
            return "not a readable PNG";
        }

        if (bitmap.Width != size || bitmap.Height != size)
        {
            return $"size {bitmap.Width} x {bitmap.Height}";
        }

        // The shape and its shadow must fit: the outermost pixels stay (nearly) clear.
        for (int i = 0; i < size; i++)
        {
            foreach (var (x, y) in new[] { (i, 0), (i, size - 1), (0, i), (size - 1, i) })
            {
                if (bitmap.GetPixel(x, y).Alpha > MaxEdgeAlpha)
                {
                    return $"drawing reaches the edge at ({x}, {y})";
                }
            }
        }

        int opaque = 0;
        for (int y = 0; y < size; y += 4)
        {
            for (int x = 0; x < size; x += 4)
            {
                if (bitmap.GetPixel(x, y).Alpha > 200)
                {
                    opaque++;
                }
            }
        }

        return opaque < 40 ? "almost empty" : null;
    }
}
