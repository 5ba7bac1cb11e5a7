using System.Numerics;
using Quenzel.Desktop.Text;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list straight into the window: shapes with smooth edges, sprites, text in the game's
/// font, each under its node's transform, with nested clips as scissor rectangles. Filled shapes are one quad each
/// whose edges <see cref="EdgeShader"/> fades; outlines (and every shape where that shader cannot be compiled) are
/// tessellated with a fading fringe.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontSet fonts;
    private readonly TextLayoutCache layouts;
    private readonly ClipStack clips = new();
    private readonly ShapeMesh mesh = new();
    private readonly ShapeSplit split = new();
    private readonly List<Vector2> outer = [];
    private readonly List<Vector2> inner = [];
    private readonly EdgeShader? edges;
    private bool edgeShaderOn;

    /// <summary>Needs an open window (it compiles its shader).</summary>
    public RaylibRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        layouts = new TextLayoutCache(fonts);
        edges = EdgeShader.Load();
        if (edges is null) EngineLog.Warning("The shape edge shader is not available; shapes are tessellated instead.");
    }

    /// <summary>True when filled shapes go to the GPU as single quads.</summary>
    public bool QuadShapes => edges is not null;

    public TextureCache Textures { get; } = new();

    /// <summary>The colour the window is cleared to before the frame is drawn.</summary>
    public Engine.Color Background { get; set; } = Engine.Color.Black;

    public int FramesRendered { get; private set; }

    public void Render(DrawList list, int screenWidth, int screenHeight)
    {
        Raylib.ClearBackground(ToRaylib(ColorBytes.From(Background)));
        edgeShaderOn = false;
        // Mirrored nodes (negative scale) must still show, so no face is culled.
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        float h = screenHeight;
        foreach (ref readonly var c in list.AsSpan())
        {
            switch (c.Kind)
            {
                case DrawKind.Shape:
                    DrawShape(c, h);
                    break;
                case DrawKind.Sprite:
                    if (c.Sprite is null) DrawShape(c, h);
                    else DrawSprite(c, h);
                    break;
                case DrawKind.Text:
                    DrawText(c, h);
                    break;
                case DrawKind.PushClip:
                    Scissor(clips.Push(WindowSpace.BoundsInWindow(c.Transform, c.Rect, h)));
                    break;
                case DrawKind.PopClip:
                    if (clips.Pop())
                    {
                        if (clips.Current is { } top) Scissor(top);
                        else Raylib.EndScissorMode();
                    }
                    break;
            }
        }
        if (clips.Depth > 0)
        {
            Raylib.EndScissorMode();
            clips.Clear();
        }
        UseEdgeShader(false);
        Rlgl.DrawRenderBatchActive();
        layouts.EndFrame();
        FramesRendered++;
    }

    // Only smooth quads need the edge shader; the rest take the default one, which the software GL draws for less.
    // A switch flushes the batch, so runs of like commands share one.
    private void UseEdgeShader(bool on)
    {
        if (edges is null || on == edgeShaderOn) return;
        if (on) Raylib.BeginShaderMode(edges.Shader);
        else Raylib.EndShaderMode();
        edgeShaderOn = on;
    }

    private static void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);

    private void DrawShape(in DrawCommand c, float h)
    {
        var color = ColorBytes.From(c.Color);
        if (color.A == 0 || !(c.Rect.Width > 0) || !(c.Rect.Height > 0)) return;
        var m = WindowSpace.LocalToWindow(c.Transform, h);
        var rect = c.Rect;
        // Plain rectangles that stay axis-aligned keep crisp edges; everything else fades its edges over a pixel.
        var antiAlias = c.Shape != ShapeKind.Rectangle || !WindowSpace.IsAxisAligned(c.Transform);
        var stroke = c.OutlineWidth > 0 && c.OutlineWidth < MathF.Min(rect.Width, rect.Height) / 2f;
        if (edges is not null && !stroke)
        {
            if (ShapeQuad.TryBuild(rect, c.Shape, c.CornerRadius, antiAlias, m, out var quad))
            {
                if (antiAlias && split.TryBuild(rect, c.Shape, c.CornerRadius, m, quad))
                {
                    SubmitSplit(quad.Shape, color);
                    return;
                }
                UseEdgeShader(antiAlias);
                SubmitQuad(quad, color, antiAlias);
            }
            return;
        }
        var axisScale = WindowSpace.AxisScale(c.Transform);
        var pixelScale = MathF.Max(axisScale.X, axisScale.Y);
        int segments;
        switch (c.Shape)
        {
            case ShapeKind.Circle:
                segments = ShapeOutline.CircleSegments(MathF.Max(rect.Width, rect.Height) / 2f * pixelScale);
                ShapeOutline.Ellipse(rect, segments, outer);
                break;
            case ShapeKind.RoundedRectangle:
                segments = ShapeOutline.CornerSegments(ShapeOutline.ClampRadius(rect, c.CornerRadius) * pixelScale);
                ShapeOutline.RoundedRectangle(rect, c.CornerRadius, segments, outer);
                break;
            default:
                segments = 0;
                ShapeOutline.RoundedRectangle(rect, 0, 0, outer);
                break;
        }
        UseEdgeShader(false);
        mesh.Clear();
        if (stroke)
        {
            var innerRect = ShapeOutline.Inset(rect, c.OutlineWidth);
            switch (c.Shape)
            {
                case ShapeKind.Circle:
                    ShapeOutline.Ellipse(innerRect, segments, inner);
                    break;
                case ShapeKind.RoundedRectangle:
                    ShapeOutline.RoundedRectangle(innerRect, MathF.Max(0, ShapeOutline.ClampRadius(rect, c.CornerRadius) - c.OutlineWidth), segments, inner);
                    // A corner whose inner radius is gone still needs the same point count.
                    if (inner.Count != outer.Count) ShapeOutline.RoundedRectangle(innerRect, 1e-3f, segments, inner);
                    break;
                default:
                    ShapeOutline.RoundedRectangle(innerRect, 0, 0, inner);
                    break;
            }
            ToWindow(outer, m);
            ToWindow(inner, m);
            mesh.Band(outer, inner, color, antiAlias);
        }
        else
        {
            ToWindow(outer, m);
            mesh.Fill(outer, color, antiAlias);
        }
        Submit(mesh.Triangles);
    }

    private static void ToWindow(List<Vector2> points, in Matrix3x2 m)
    {
        for (var i = 0; i < points.Count; i++) points[i] = Vector2.Transform(points[i], m);
    }

    // One quad; with smooth edges the shader reads the shape from the normal, else it is a plain fill.
    private static void SubmitQuad(in ShapeQuad q, ColorBytes color, bool smooth)
    {
        BeginQuads(4, color, smooth ? q.Shape : null);
        var r = smooth ? q.Reach : Vector2.Zero;
        Rlgl.TexCoord2f(-r.X, r.Y);
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(-r.X, -r.Y);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(r.X, -r.Y);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(r.X, r.Y);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        EndQuads(smooth);
    }

    // A big shape: the box inside it plain, then only the strips around that box through the edge shader.
    private void SubmitSplit(Vector3 shape, ColorBytes color)
    {
        UseEdgeShader(false);
        BeginQuads(4, color, null);
        var b = split.Inner;
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(b.X0, b.Y0);
        Rlgl.Vertex2f(b.X0, b.Y1);
        Rlgl.Vertex2f(b.X1, b.Y1);
        Rlgl.Vertex2f(b.X1, b.Y0);
        EndQuads(false);
        UseEdgeShader(true);
        BeginQuads(16, color, shape);
        foreach (var s in split.Strips)
        {
            if (s.IsEmpty) continue;
            SplitVertex(s.X0, s.Y0);
            SplitVertex(s.X0, s.Y1);
            SplitVertex(s.X1, s.Y1);
            SplitVertex(s.X1, s.Y0);
        }
        EndQuads(true);
    }

    // Untextured quads; a shape for the edge shader rides on the normal.
    private static void BeginQuads(int vertices, ColorBytes color, Vector3? shape)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        if (shape is { } s) Rlgl.Normal3f(s.X, s.Y, s.Z);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void EndQuads(bool shaped)
    {
        Rlgl.End();
        // Text and textures carry the plain normal.
        if (shaped) Rlgl.Normal3f(0, 0, 1);
        Rlgl.SetTexture(0);
    }

    private void SplitVertex(float x, float y)
    {
        var r = split.ReachAt(x, y);
        Rlgl.TexCoord2f(r.X, r.Y);
        Rlgl.Vertex2f(x, y);
    }

    private static void Submit(List<MeshVertex> triangles)
    {
        if (triangles.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(triangles.Count);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // The colour is state in the batch: set it only when it changes (most runs share one).
        var last = -1L;
        foreach (var v in triangles)
        {
            var packed = ((long)v.R << 24) | ((long)v.G << 16) | ((long)v.B << 8) | v.A;
            if (packed != last)
            {
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                last = packed;
            }
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSprite(in DrawCommand c, float h)
    {
        var sprite = c.Sprite!;
        var color = ColorBytes.From(c.Color);
        if (color.A == 0 || !Textures.TryGet(sprite.Texture, out var tex)) return;
        var region = sprite.Region;
        if (!(region.Width > 0) || !(region.Height > 0)) return;
        UseEdgeShader(false);
        var rect = c.PreserveAspect ? FitAspect(c.Rect, region.Width / region.Height) : c.Rect;
        var m = WindowSpace.LocalToWindow(c.Transform, h);
        // Region is measured from the texture's top-left; the rectangle's top edge is its YMax.
        float u0 = region.X / tex.Width, u1 = (region.X + region.Width) / tex.Width;
        float v0 = region.Y / tex.Height, v1 = (region.Y + region.Height) / tex.Height;
        var tl = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        var bl = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        var br = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        var tr = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The largest rectangle of the given aspect (width / height) centred in <paramref name="box"/>.</summary>
    public static RectF FitAspect(RectF box, float aspect)
    {
        if (!(aspect > 0) || !(box.Height > 0)) return box;
        if (box.Width / box.Height > aspect)
        {
            var w = box.Height * aspect;
            return new RectF(box.X + (box.Width - w) / 2f, box.Y, w, box.Height);
        }
        var hgt = box.Width / aspect;
        return new RectF(box.X, box.Y + (box.Height - hgt) / 2f, box.Width, hgt);
    }

    private unsafe void DrawText(in DrawCommand c, float h)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var color = ColorBytes.From(c.Color);
        if (color.A == 0) return;
        var text = fonts.Codepoints.Sanitize(c.Text);
        var rect = c.Rect;
        var layout = layouts.Get(text, rect.Width, rect.Height, c.FontSize, c.Align, c.Wrap, c.ShrinkToFit, c.MinFontSize);
        if (layout.Lines.Count == 0) return;
        var axisScale = WindowSpace.AxisScale(c.Transform);
        var font = fonts.Pick(layout.FontSize * MathF.Max(axisScale.X, axisScale.Y));
        UseEdgeShader(false);
        var m = WindowSpace.FlippedLocalToWindow(c.Transform, h);
        var matrix = stackalloc float[16];
        matrix[0] = m.M11;
        matrix[1] = m.M12;
        matrix[4] = m.M21;
        matrix[5] = m.M22;
        matrix[10] = 1;
        matrix[12] = m.M31;
        matrix[13] = m.M32;
        matrix[15] = 1;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(matrix);
        var tint = ToRaylib(color);
        var spacing = fonts.Spacing(layout.FontSize);
        // In the flipped space the box's top-left corner is (XMin, -YMax).
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length == 0) continue;
            Raylib.DrawTextEx(font, line.Text, new Vector2(rect.XMin + line.X, -rect.YMax + line.Y), layout.FontSize, spacing, tint);
        }
        Rlgl.PopMatrix();
    }

    private static Raylib_cs.Color ToRaylib(ColorBytes c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        edges?.Dispose();
        Textures.Dispose();
        fonts.Dispose();
    }
}
