/*
 * Draws a grid of 160-pixel cells, eight to a row, each holding one icon above its name, and saves
 * it as a PNG. The icons are loaded from folder by name, so they must be written there before
 * Write runs.
 */
using SkiaSharp;

namespace Quenzel.Tools.SpriteGen;

/// <summary>Lays all icons out on one checkered sheet for a visual review (not committed).</summary>
public static class ContactSheet
{
    public static void Write(string folder, IReadOnlyList<string> names, string path)
    {
        const int cell = 160, columns = 8;
        // Rounds up, so 9 names take 2 rows.
        int rows = (names.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(cell * columns, cell * rows);
        using var canvas = new SKCanvas(bitmap);
        using var light = new SKPaint { Color = SKColor.Parse("#F4F0E8") };
        using var dark = new SKPaint { Color = SKColor.Parse("#DCD6CC") };
        for (int y = 0; y < bitmap.Height; y += 20)
        {
            for (int x = 0; x < bitmap.Width; x += 20)
            {
                // Neighbouring squares differ by one in the sum, which flips the colour and shows
                // up transparent areas.
                canvas.DrawRect(x, y, 20, 20, (x + y) / 20 % 2 == 0 ? light : dark);
            }
        }

        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 13);
        for (int i = 0; i < names.Count; i++)
        {
            using var icon = SKBitmap.Decode(Path.Combine(folder, names[i] + ".png"));
            float x = i % columns * cell, y = i / columns * cell;
            // Leaves the bottom 24 pixels of the cell for the name.
            canvas.DrawBitmap(icon, new SKRect(x + 16, y + 4, x + cell - 16, y + cell - 24));
            canvas.DrawText(names[i], x + 8, y + cell - 8, font, text);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
