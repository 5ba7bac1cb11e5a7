using System.Numerics;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop.Text;

/// <summary>
/// The game's font rasterised at a few sizes with mipmaps and trilinear filtering; text picks the size nearest
/// above its size on screen, so scaled text stays smooth. Falls back to the window library's built-in font.
/// </summary>
public sealed class FontSet : IFontMetrics, ITextMeasurer, IDisposable
{
    public static readonly int[] DefaultSizes = [28, 56, 112];

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly Font[] fonts;
    private readonly int[] sizes;
    private readonly bool owned;

    private FontSet(Font[] fonts, int[] sizes, bool owned, CodepointSet codepoints)
    {
        this.fonts = fonts;
        this.sizes = sizes;
        this.owned = owned;
        Codepoints = codepoints;
    }

    /// <summary>The characters the fonts can draw.</summary>
    public CodepointSet Codepoints { get; }

    public bool IsBuiltIn => !owned;

    /// <summary>Loads the font file; call after the window is open.</summary>
    public static FontSet Load(string? path, IEnumerable<string> extraTexts, int[]? sizes = null)
    {
        sizes ??= DefaultSizes;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            EngineLog.Warning($"Font \"{path}\" not found; text uses the built-in font.");
            return BuiltIn();
        }
        var codepoints = new CodepointSet(extraTexts);
        var builtIn = Raylib.GetFontDefault();
        var loaded = new List<Font>();
        byte[] fileData;
        try
        {
            fileData = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Font \"{path}\" could not be read ({e.Message}); text uses the built-in font.");
            return BuiltIn();
        }
        foreach (var size in sizes)
        {
            var font = FontAtlas.Load(fileData, size, codepoints.Codepoints);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id)
            {
                foreach (var f in loaded) Raylib.UnloadFont(f);
                EngineLog.Warning($"Font \"{path}\" could not be loaded; text uses the built-in font.");
                return BuiltIn();
            }
            loaded.Add(font);
        }
        return new FontSet([.. loaded], [.. sizes], owned: true, codepoints);
    }

    private static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        return new FontSet([font], [font.BaseSize > 0 ? font.BaseSize : 10], owned: false, CodepointSet.Ascii());
    }

    /// <summary>The font to draw text that spans <paramref name="pixelSize"/> window pixels.</summary>
    public Font Pick(float pixelSize)
    {
        for (var i = 0; i < sizes.Length; i++)
            if (sizes[i] >= pixelSize) return fonts[i];
        return fonts[^1];
    }

    /// <summary>Spacing between characters for a font size (the built-in font needs a little).</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    public float Width(string text, float fontSize)
    {
        if (text.Length == 0) return 0;
        Vector2 size = Raylib.MeasureTextEx(fonts[^1], text, fontSize, Spacing(fontSize));
        return size.X;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => Width(Codepoints.Sanitize(new string(text)), fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    public void Dispose()
    {
        if (!owned) return;
        foreach (var f in fonts) Raylib.UnloadFont(f);
    }
}
