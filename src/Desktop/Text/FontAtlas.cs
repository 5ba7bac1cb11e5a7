using Raylib_cs;

namespace Quenzel.Desktop.Text;

/// <summary>
/// One size of the font as the window library lays it out, with its mipmaps made on the CPU before the atlas is
/// uploaded: the GL's own mipmap generation costs the software renderer a shader build on the first call.
/// </summary>
internal static unsafe class FontAtlas
{
    // The window library's own padding between packed glyphs, kept so the atlas is the one it would make.
    private const int GlyphPadding = 4;

    /// <summary>The font at <paramref name="size"/> pixels; an empty font (no glyphs) when the data cannot be read.</summary>
    public static Font Load(byte[] fileData, int size, int[] codepoints)
    {
        var font = new Font { BaseSize = size, GlyphPadding = GlyphPadding };
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, fileData.Length, size, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        font.GlyphCount = codepoints.Length;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
        font.Recs = recs;
        Raylib.ImageMipmaps(ref atlas);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
