using Raylib_cs;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>A screenshot's pixels, decoded on the CPU (no window needed).</summary>
internal sealed class Png
{
    private readonly byte[] rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Png Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null) throw new InvalidDataException($"\"{path}\" is not a readable image.");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Png(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y), top-left origin, as RRGGBB.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public static bool Near((byte R, byte G, byte B) a, string hex, int tolerance = 12)
    {
        var v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return Math.Abs(a.R - ((v >> 16) & 0xFF)) <= tolerance && Math.Abs(a.G - ((v >> 8) & 0xFF)) <= tolerance
            && Math.Abs(a.B - (v & 0xFF)) <= tolerance;
    }

    /// <summary>Fails unless the pixel at the point is within the tolerance of the colour, naming what should be there.</summary>
    public void AssertNear((int X, int Y) at, string hex, string what = "pixel", int tolerance = 24)
    {
        var seen = At(at.X, at.Y);
        Assert.True(Near(seen, hex, tolerance), $"{what} at {at} is {seen}, expected #{hex}");
    }

    /// <summary>How many distinct colours a region holds (a blank frame holds one).</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                set.Add((r << 16) | (g << 8) | b);
            }
        return set.Count;
    }
}
