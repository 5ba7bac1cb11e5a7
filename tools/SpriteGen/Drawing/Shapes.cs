/*
 * Builds vector paths, from plain circles and polygons up to stars and gears. An icon typically
 * lays out points with Open or Polygon, thickens or softens them with Stroke or Round, then merges
 * or subtracts shapes with Union and Cut. Y grows downwards, so 0 degrees points right, 90 points
 * down and positive angles turn clockwise. Methods that combine or move paths work on copies, so a
 * source path can be reused.
 */
using SkiaSharp;

namespace Quenzel.Tools.SpriteGen.Drawing;

/// <summary>Path builders for the icons; all coordinates are on a 256 x 256 canvas.</summary>
public static class Shapes
{
    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Oval(float left, float top, float right, float bottom)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(left, top, right, bottom));
        return p;
    }

    public static SKPath RoundRect(float left, float top, float right, float bottom, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(left, top, right, bottom), radius, radius);
        return p;
    }

    public static SKPath Polygon(params (float X, float Y)[] points)
    {
        var p = Open(points);
        p.Close();
        return p;
    }

    /// <summary>Polyline left open, for strokes.</summary>
    public static SKPath Open(params (float X, float Y)[] points)
    {
        // Needs at least one point, since the first is read without a length check.
        var p = new SKPath();
        p.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
        {
            p.LineTo(x, y);
        }

        return p;
    }

    /// <summary>
    /// Alternates outer and inner vertices, starting straight up; rotation is in radians, unlike
    /// Arc and Rotate. With 5 points there are 10 vertices, 36 degrees apart.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0)
    {
        var vertices = new (float, float)[points * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            double angle = -Math.PI / 2 + rotation + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            vertices[i] = (cx + r * (float)Math.Cos(angle), cy + r * (float)Math.Sin(angle));
        }

        return Polygon(vertices);
    }

    /// <summary>Rounds every corner of a path.</summary>
    public static SKPath Round(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = effect };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>The outline of a thick stroke along a path, as a fillable shape.</summary>
    public static SKPath Stroke(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = cap,
            StrokeJoin = SKStrokeJoin.Round,
        };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        // The raw stroke contour can overlap itself at bends and joins; simplifying leaves a clean
        // silhouette to outline.
        return Simplify(result);
    }

    public static SKPath Union(params SKPath[] paths)
    {
        // Starts from a copy because the loop disposes each intermediate result, which must not be
        // the caller's first path.
        var result = new SKPath(paths[0]);
        foreach (var p in paths.Skip(1))
        {
            var next = result.Op(p, SKPathOp.Union);
            result.Dispose();
            result = next;
        }

        return result;
    }

    public static SKPath Cut(SKPath from, params SKPath[] holes)
    {
        var result = new SKPath(from);
        foreach (var hole in holes)
        {
            var next = result.Op(hole, SKPathOp.Difference);
            result.Dispose();
            result = next;
        }

        return result;
    }

    /// <summary>
    /// Falls back to the input when Skia can't simplify, so the result may be the very object
    /// passed in.
    /// </summary>
    public static SKPath Simplify(SKPath path) => path.Simplify() ?? path;

    public static SKPath Arc(float cx, float cy, float r, float startDegrees, float sweepDegrees)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDegrees, sweepDegrees);
        return p;
    }

    /// <summary>
    /// Each tooth adds four vertices: root, tip, tip, root. With 8 teeth the step is 45 degrees, so
    /// the tip spans about 19 degrees and the root 32, leaving 13 between teeth. The root offset,
    /// 0.30 * 1.2 = 0.36 of a step, must stay below 0.5 or neighbouring teeth would cross.
    /// </summary>
    public static SKPath Gear(float cx, float cy, float outer, float inner, int teeth, float hole)
    {
        var vertices = new List<(float, float)>();
        double step = 2 * Math.PI / teeth;
        for (int i = 0; i < teeth; i++)
        {
            double a = i * step - Math.PI / 2;
            foreach (var (offset, r) in new[] { (-0.30, inner), (-0.18, outer), (0.18, outer), (0.30, inner) })
            {
                double angle = a + offset * step * 1.2;
                vertices.Add((cx + r * (float)Math.Cos(angle), cy + r * (float)Math.Sin(angle)));
            }
        }

        var body = Round(Polygon([.. vertices]), 6);
        return Cut(body, Circle(cx, cy, hole));
    }

    public static SKPath Translate(SKPath path, float dx, float dy)
    {
        // Transform changes a path in place, hence the copy.
        var p = new SKPath(path);
        p.Transform(SKMatrix.CreateTranslation(dx, dy));
        return p;
    }

    public static SKPath Rotate(SKPath path, float degrees, float cx, float cy)
    {
        var p = new SKPath(path);
        p.Transform(SKMatrix.CreateRotationDegrees(degrees, cx, cy));
        return p;
    }
}
