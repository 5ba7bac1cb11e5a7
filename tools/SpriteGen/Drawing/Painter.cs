/*
 * Renders icon parts onto a canvas as filled, shaded and outlined paths. Draw makes two passes,
 * shadows and then parts, and hands each part to Fill, which layers gradient, gloss and outline in
 * that order. Line and Flat are the undecorated strokes and fills, and Label turns text into a
 * path and sends it through Draw like any other part.
 */
using SkiaSharp;

namespace Quenzel.Tools.SpriteGen.Drawing;

/// <summary>Draws parts in the shared look: soft drop shadow, top-lit gradient, gloss and a dark rounded outline.</summary>
public static class Painter
{
    /// <summary>
    /// The stroke is centred on the path, so 4.5 units of it lie outside the shape.
    /// </summary>
    public const float OutlineWidth = 9f;
    private const float ShadowOffset = 7f;
    private const float ShadowBlur = 5f;

    /// <summary>Draws the shadows of all parts first, then each part in order, so shadows never fall on the icon.</summary>
    public static void Draw(SKCanvas canvas, params Part[] parts)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(60, 30, 10, 90) })
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ShadowBlur))
        {
            shadow.MaskFilter = blur;
            canvas.Save();
            canvas.Translate(0, ShadowOffset);
            foreach (var part in parts.Where(p => p.Shadow))
            {
                shadow.Style = SKPaintStyle.Fill;
                canvas.DrawPath(part.Path, shadow);
                // An outlined part is wider than its path, so the shadow gets the same stroke;
                // without it the outline would cover more of the shadow.
                if (part.Outline)
                {
                    shadow.Style = SKPaintStyle.Stroke;
                    shadow.StrokeWidth = OutlineWidth;
                    canvas.DrawPath(part.Path, shadow);
                }
            }

            canvas.Restore();
        }

        foreach (var part in parts)
        {
            Fill(canvas, part);
        }
    }

    private static void Fill(SKCanvas canvas, Part part)
    {
        SKRect b = part.Path.Bounds;
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // Light holds for the top tenth of the bounds and Base for the bottom tenth, with the
        // blend between them.
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
            [part.Colors.Light, part.Colors.Base], [0.1f, 0.9f], SKShaderTileMode.Clamp);
        fill.Shader = shader;
        canvas.DrawPath(part.Path, fill);

        if (part.Gloss)
        {
            canvas.Save();
            canvas.ClipPath(part.Path, antialias: true);
            using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 80) };
            // An oval that starts above the part, so only its lower curve shows inside the clip:
            // for a 100 by 100 part at the origin it spans x 12 to 88 and y -35 to 42.
            var oval = new SKRect(b.Left + b.Width * 0.12f, b.Top - b.Height * 0.35f, b.Right - b.Width * 0.12f, b.Top + b.Height * 0.42f);
            canvas.DrawOval(oval, gloss);
            canvas.Restore();
        }

        if (part.Outline)
        {
            // Comes last so that it covers the edges of the fill and gloss.
            Line(canvas, part.Path, part.Colors.Dark, OutlineWidth);
        }
    }

    /// <summary>Plain strokes for details drawn on top of a part (facets, creases, lines).</summary>
    public static void Line(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = color,
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A flat fill without finish, for small inner details.</summary>
    public static void Flat(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Centred text in the game's font with a dark outline.</summary>
    public static void Label(SKCanvas canvas, string text, float cx, float baseline, float size, SKColor fill, SKColor outline)
    {
        using var font = new SKFont(Fonts.Game, size);
        using var path = font.GetTextPath(text, SKPoint.Empty);
        SKRect b = path.Bounds;
        // Centres the ink of the glyphs on cx, not their advance width; the text was laid out at
        // the origin, so baseline is used as the vertical shift unchanged.
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, baseline));
        Draw(canvas, new Part(path, new Palette(fill, fill, outline), Gloss: false, Shadow: false));
    }
}
