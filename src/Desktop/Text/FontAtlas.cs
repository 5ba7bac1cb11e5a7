using Raylib_cs;

namespace Quenzel.Desktop.Text;

/// <summary>
/// One size of the font as the window library lays it out, rasterised with its mipmaps on the CPU (on any thread,
/// so it can be made while the window opens), then uploaded on the window's thread. Mipmaps are made here because
/// the GL's own generation costs the software renderer a shader build on its first call.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // The window library's own padding between packed glyphs, kept so the atlas is the one it would make.
    private const int GlyphPadding = 4;

    private Font font;
    private Image image;

    private FontAtlas(Font font, Image image)
    {
        this.font = font;
        this.image = image;
    }

    /// <summary>
    /// The font at <paramref name="size"/> pixels; none when the data cannot be read as a font. Without
    /// <paramref name="withImage"/> only the glyphs' metrics are kept (for measuring), not the atlas.
    /// </summary>
    public static FontAtlas? Rasterise(byte[] fileData, int size, int[] codepoints, bool withImage = true)
    {
        var font = new Font { BaseSize = size, GlyphPadding = GlyphPadding };
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, fileData.Length, size, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphCount = codepoints.Length;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
        font.Recs = recs;
        if (!withImage)
        {
            Raylib.UnloadImage(atlas);
            return new FontAtlas(font, default);
        }
        Raylib.ImageMipmaps(ref atlas);
        return new FontAtlas(font, atlas);
    }

    /// <summary>The glyphs' metrics and places in the atlas, with no texture yet.</summary>
    public Font Metrics => font;

    /// <summary>Uploads the atlas (on the window's thread); the font returned owns what this held.</summary>
    public Font Upload()
    {
        var uploaded = font;
        uploaded.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(uploaded.Texture, TextureFilter.Trilinear);
        Raylib.UnloadImage(image);
        font = default;
        image = default;
        return uploaded;
    }

    public void Dispose()
    {
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
        Raylib.UnloadImage(image);
        font = default;
        image = default;
    }
}
