using System.Numerics;

namespace Quenzel.Desktop.Rendering;

/// <summary>A vertex in window pixels with its colour as bytes.</summary>
public readonly record struct MeshVertex(Vector2 Position, byte R, byte G, byte B, byte A);

/// <summary>
/// Turns convex outlines in window pixels into triangles with a one-pixel alpha fringe along every edge, so the
/// edges look smooth without multisampling.
/// </summary>
public sealed class ShapeMesh
{
    /// <summary>Width of the anti-aliasing fringe in window pixels.</summary>
    public const float Fringe = 1f;

    private readonly List<Vector2> normals = [];

    /// <summary>Triangles, three vertices each.</summary>
    public List<MeshVertex> Triangles { get; } = [];

    public void Clear() => Triangles.Clear();

    /// <summary>Fills a convex polygon; with <paramref name="antiAlias"/> its edges fade out over one pixel.</summary>
    public void Fill(IReadOnlyList<Vector2> polygon, ColorBytes color, bool antiAlias)
    {
        var n = polygon.Count;
        if (n < 3) return;
        if (!antiAlias)
        {
            for (var i = 1; i < n - 1; i++) Tri(polygon[0], color, polygon[i], color, polygon[i + 1], color);
            return;
        }
        if (!VertexNormals(polygon)) return;
        var clear = color.Transparent;
        var half = Fringe / 2f;
        var inner0 = polygon[0] - normals[0] * half;
        for (var i = 1; i < n - 1; i++)
            Tri(inner0, color, polygon[i] - normals[i] * half, color, polygon[i + 1] - normals[i + 1] * half, color);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(polygon[i] - normals[i] * half, color, polygon[i] + normals[i] * half, clear,
                polygon[j] + normals[j] * half, clear, polygon[j] - normals[j] * half, color);
        }
    }

    /// <summary>
    /// Fills the band between two outlines of the same point count (an outline stroke); with
    /// <paramref name="antiAlias"/> both its edges fade out.
    /// </summary>
    public void Band(IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, ColorBytes color, bool antiAlias)
    {
        var n = outer.Count;
        if (n < 3 || inner.Count != n) return;
        var half = antiAlias ? Fringe / 2f : 0f;
        if (!VertexNormals(outer)) return;
        var outerNormals = normals.ToArray();
        if (!VertexNormals(inner))
        {
            // The hole has no area: the stroke covers the whole shape.
            Fill(outer, color, antiAlias);
            return;
        }
        var clear = color.Transparent;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var oi = outer[i] - outerNormals[i] * half;
            var oj = outer[j] - outerNormals[j] * half;
            var ii = inner[i] + normals[i] * half;
            var ij = inner[j] + normals[j] * half;
            Quad(oi, color, oj, color, ij, color, ii, color);
            if (!antiAlias) continue;
            Quad(oi, color, outer[i] + outerNormals[i] * half, clear, outer[j] + outerNormals[j] * half, clear, oj, color);
            Quad(ii, color, inner[i] - normals[i] * half, clear, inner[j] - normals[j] * half, clear, ij, color);
        }
    }

    /// <summary>Signed area of a polygon (positive when counter-clockwise in a y-up frame).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        var sum = 0f;
        for (int i = 0, n = p.Count; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    // Outward vertex normals, lengthened at corners so the fringe keeps its width (capped for sharp corners).
    private bool VertexNormals(IReadOnlyList<Vector2> p)
    {
        normals.Clear();
        var n = p.Count;
        var area = SignedArea(p);
        if (MathF.Abs(area) < 1e-4f) return false;
        var sign = area > 0 ? 1f : -1f;
        Span<Vector2> edges = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = p[(i + 1) % n] - p[i];
            var len = d.Length();
            edges[i] = len > 1e-6f ? new Vector2(d.Y, -d.X) * (sign / len) : Vector2.Zero;
        }
        for (var i = 0; i < n; i++)
        {
            var prev = edges[(i + n - 1) % n];
            var next = edges[i];
            if (prev == Vector2.Zero) prev = next;
            if (next == Vector2.Zero) next = prev;
            var dm = (prev + next) / 2f;
            var len2 = dm.LengthSquared();
            if (len2 > 1e-6f) dm *= MathF.Min(1f / len2, 4f);
            normals.Add(dm);
        }
        return true;
    }

    private void Tri(Vector2 a, ColorBytes ca, Vector2 b, ColorBytes cb, Vector2 c, ColorBytes cc)
    {
        Triangles.Add(ca.At(a));
        Triangles.Add(cb.At(b));
        Triangles.Add(cc.At(c));
    }

    private void Quad(Vector2 a, ColorBytes ca, Vector2 b, ColorBytes cb, Vector2 c, ColorBytes cc, Vector2 d, ColorBytes cd)
    {
        Tri(a, ca, b, cb, c, cc);
        Tri(a, ca, c, cc, d, cd);
    }
}

/// <summary>A colour as four bytes.</summary>
public readonly record struct ColorBytes(byte R, byte G, byte B, byte A)
{
    public ColorBytes Transparent => this with { A = 0 };

    public MeshVertex At(Vector2 p) => new(p, R, G, B, A);

    public static ColorBytes From(Engine.Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
