using System.Numerics;
using Quenzel.Desktop.Options;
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
    private readonly byte[]? fileData;

    // The largest size until text first needs it: its metrics alone (text is measured at that size), no atlas.
    private FontAtlas? largestMetrics;
    private Font measureFont;

    private FontSet(Font[] fonts, int[] sizes, bool owned, CodepointSet codepoints, FontAtlas? largestMetrics = null, byte[]? fileData = null)
    {
        this.fonts = fonts;
        this.sizes = sizes;
        this.owned = owned;
        this.largestMetrics = largestMetrics;
        this.fileData = fileData;
        Codepoints = codepoints;
        // Measuring reads the glyphs alone, but the window library measures nothing for a font without a texture.
        measureFont = largestMetrics is null ? fonts[^1] : largestMetrics.Metrics with { Texture = fonts[0].Texture };
    }

    /// <summary>The characters the fonts can draw.</summary>
    public CodepointSet Codepoints { get; }

    public bool IsBuiltIn => !owned;

    /// <summary>Loads the font file; call after the window is open.</summary>
    public static FontSet Load(string? path, IEnumerable<string> extraTexts, int[]? sizes = null) =>
        Load(Prepare(path, extraTexts, sizes));

    /// <summary>Reads and rasterises the font file, on any thread (before the window opens, too).</summary>
    /// <exception cref="FileTooLargeException">The file holds more than <see cref="BoundedFile.FontLimit"/>.</exception>
    public static PreparedFonts Prepare(string? path, IEnumerable<string> extraTexts, int[]? sizes = null) =>
        Prepare(Read(path), extraTexts, sizes);

    /// <summary>The font file's bytes, or why there are none.</summary>
    /// <exception cref="FileTooLargeException">The file holds more than <see cref="BoundedFile.FontLimit"/>.</exception>
    public static FontFile Read(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new FontFile(path, null, $"Font \"{path}\" not found; text uses the built-in font.");
        try
        {
            return new FontFile(path, BoundedFile.Read(path, BoundedFile.FontLimit), null);
        }
        catch (Exception e) when (e is not FileTooLargeException && (e is IOException or UnauthorizedAccessException))
        {
            return new FontFile(path, null, $"Font \"{path}\" could not be read ({e.Message}); text uses the built-in font.");
        }
    }

    /// <summary>Rasterises a font file read before, on any thread.</summary>
    public static PreparedFonts Prepare(FontFile file, IEnumerable<string> extraTexts, int[]? sizes = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        sizes ??= DefaultSizes;
        if (file.Data is not { } fileData) return new PreparedFonts(file.Warning!);
        var path = file.Path;
        var codepoints = new CodepointSet(extraTexts);
        var prepared = new PreparedFonts(codepoints, sizes, fileData);
        for (var i = 0; i < sizes.Length; i++)
        {
            var metricsOnly = prepared.DefersLargest && i == sizes.Length - 1;
            if (FontAtlas.Rasterise(fileData, sizes[i], codepoints.Codepoints, withImage: !metricsOnly) is not { } atlas)
            {
                prepared.Dispose();
                return new PreparedFonts($"Font \"{path}\" could not be loaded; text uses the built-in font.");
            }
            prepared.Atlases.Add(atlas);
        }
        return prepared;
    }

    /// <summary>Uploads prepared fonts; call after the window is open.</summary>
    public static FontSet Load(PreparedFonts prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        using (prepared)
        {
            if (prepared.Warning is { } warning)
            {
                EngineLog.Warning(warning);
                return BuiltIn();
            }
            var builtIn = Raylib.GetFontDefault();
            var loaded = new List<Font>();
            var largest = prepared.DefersLargest ? prepared.Atlases[^1] : null;
            foreach (var atlas in prepared.Atlases)
            {
                if (atlas == largest) continue;
                var font = atlas.Upload();
                loaded.Add(font);
                if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id)
                {
                    foreach (var f in loaded) Raylib.UnloadFont(f);
                    EngineLog.Warning("The font could not be loaded; text uses the built-in font.");
                    return BuiltIn();
                }
            }
            if (largest is not null)
            {
                prepared.Atlases.Remove(largest);
                loaded.Add(default);
            }
            return new FontSet([.. loaded], [.. prepared.Sizes], owned: true, prepared.Codepoints!, largest, prepared.FileData);
        }
    }

    private static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        return new FontSet([font], [font.BaseSize > 0 ? font.BaseSize : 10], owned: false, CodepointSet.Ascii());
    }

    /// <summary>The font to draw text that spans <paramref name="pixelSize"/> window pixels.</summary>
    public Font Pick(float pixelSize)
    {
        for (var i = 0; i < sizes.Length - 1; i++)
            if (sizes[i] >= pixelSize) return fonts[i];
        if (largestMetrics is not null) MakeLargest();
        return fonts[^1];
    }

    private void MakeLargest()
    {
        var atlas = FontAtlas.Rasterise(fileData!, sizes[^1], Codepoints.Codepoints)
            ?? throw new InvalidOperationException("The font read before cannot be rasterised again.");
        fonts[^1] = atlas.Upload();
        atlas.Dispose();
        measureFont = fonts[^1];
        largestMetrics!.Dispose();
        largestMetrics = null;
    }

    /// <summary>Spacing between characters for a font size (the built-in font needs a little).</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    public float Width(string text, float fontSize)
    {
        if (text.Length == 0) return 0;
        Vector2 size = Raylib.MeasureTextEx(measureFont, text, fontSize, Spacing(fontSize));
        return size.X;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => Width(Codepoints.Sanitize(new string(text)), fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    public void Dispose()
    {
        if (!owned) return;
        foreach (var f in fonts)
            if (f.GlyphCount > 0) Raylib.UnloadFont(f);
        largestMetrics?.Dispose();
        largestMetrics = null;
    }
}
