/*
 * Replays a fixed list of scene steps through raylib, once per Draw call. The constructor does the
 * costly work: it loads the font and each distinct texture and measures the non-empty texts, so a
 * frame only sets matrices and issues draws. Text offsets are matched to steps by index and
 * textures by path, so the list must not change afterwards. Loading, drawing and unloading need an
 * open window, so BareProgram disposes the drawer before closing it.
 */
using System.Numerics;
using Raylib_cs;

namespace Quenzel.DesktopBench;

/// <summary>
/// Draws a <see cref="BareScene"/> with the window library's own calls only: its shapes (its own segment counts),
/// textures, one font and scissor rectangles, each step under its matrix. What a bare program of the same
/// content would do.
/// </summary>
internal sealed unsafe class BareDrawer : IDisposable
{
    /// <summary>
    /// Glyphs are rasterised once at this size and scaled to each step's size, hence the bilinear
    /// filter set in the constructor.
    /// </summary>
    private const int FontSize = 64;

    private readonly List<BareCommand> commands;
    private readonly Dictionary<string, Texture2D> textures = [];
    /// <summary>
    /// Where each text starts in its step's local space, by command index. With Align 1, a 100-wide
    /// text in a 160-wide box at X -80 starts at -80 + 60 * 1 / 2 = -50.
    /// </summary>
    private readonly Vector2[] textOffsets;
    private readonly Font font;

    public BareDrawer(List<BareCommand> commands, string fontPath)
    {
        this.commands = commands;
        font = Raylib.LoadFontEx(fontPath, FontSize, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        textOffsets = new Vector2[commands.Count];
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == BareKind.Texture && c.Path is { } path && !textures.ContainsKey(path))
                textures[path] = Raylib.LoadTexture(path);
            if (c.Kind == BareKind.Text && !string.IsNullOrEmpty(c.Text))
                textOffsets[i] = Place(Raylib.MeasureTextEx(font, c.Text, c.FontSize, 0), c);
        }
    }

    // The engine's nine alignments: column = index % 3, row = index / 3.
    private static Vector2 Place(Vector2 size, in BareCommand c) =>
        new(c.X + (c.Width - size.X) * (c.Align % 3) / 2f, c.Y + (c.Height - size.Y) * (c.Align / 3) / 2f);

    public void Draw()
    {
        Raylib.ClearBackground(Color.Black);
        // A mirroring transform reverses a shape's winding, and culling would then drop it.
        Rlgl.DisableBackfaceCulling();
        var clipDepth = 0;
        var matrix = stackalloc float[16];
        // The loop rewrites only the six 2D entries, so the z and w diagonal is set once.
        matrix[10] = 1;
        matrix[15] = 1;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                // Clip steps skip the matrix below: their box is used directly as whole window
                // pixels.
                case BareKind.PushClip:
                    clipDepth++;
                    Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
                    continue;
                case BareKind.PopClip:
                    if (--clipDepth == 0) Raylib.EndScissorMode();
                    continue;
            }
            var color = new Color(c.R, c.G, c.B, c.A);
            var m = c.Transform;
            // Column-major layout: x' = x * M11 + y * M21 + M31, so the translation goes to slots
            // 12 and 13.
            matrix[0] = m.M11;
            matrix[1] = m.M12;
            matrix[4] = m.M21;
            matrix[5] = m.M22;
            matrix[12] = m.M31;
            matrix[13] = m.M32;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(matrix);
            var box = new Rectangle(c.X, c.Y, c.Width, c.Height);
            switch (c.Kind)
            {
                case BareKind.Rectangle when c.Outline > 0:
                    Raylib.DrawRectangleLinesEx(box, c.Outline, color);
                    break;
                case BareKind.Rectangle:
                    Raylib.DrawRectangleRec(box, color);
                    break;
                case BareKind.RoundedRectangle when c.Outline > 0:
                    Raylib.DrawRectangleRoundedLinesEx(box, c.Roundness, 0, c.Outline, color);
                    break;
                case BareKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(box, c.Roundness, 0, color);
                    break;
                case BareKind.Ellipse:
                    // A circle of radius Width / 2 is squashed to the box: 80 by 40 gives radius
                    // 40 and a y scale of 0.5. PopMatrix undoes this too.
                    Rlgl.Translatef(c.X + c.Width / 2, c.Y + c.Height / 2, 0);
                    Rlgl.Scalef(1, c.Height / c.Width, 1);
                    if (c.Outline > 0) Raylib.DrawRing(Vector2.Zero, c.Width / 2 - c.Outline, c.Width / 2, 0, 360, 0, color);
                    else Raylib.DrawCircleV(Vector2.Zero, c.Width / 2, color);
                    break;
                case BareKind.Texture when c.Path is not null:
                    Raylib.DrawTexturePro(textures[c.Path], new Rectangle(c.U, c.V, c.RegionWidth, c.RegionHeight), box, Vector2.Zero, 0, color);
                    break;
                case BareKind.Text when !string.IsNullOrEmpty(c.Text):
                    Raylib.DrawTextEx(font, c.Text, textOffsets[i], c.FontSize, 0, color);
                    break;
            }
            Rlgl.PopMatrix();
        }
        // A clip left open by the list would otherwise cut the next frame.
        if (clipDepth > 0) Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(font);
    }
}
