namespace Quenzel.Desktop.Text;

/// <summary>A font file read and rasterised, its atlases not uploaded yet; or why it cannot be used.</summary>
public sealed class PreparedFonts : IDisposable
{
    internal PreparedFonts(CodepointSet codepoints, int[] sizes)
    {
        Codepoints = codepoints;
        Sizes = sizes;
    }

    internal PreparedFonts(string warning)
    {
        Warning = warning;
        Sizes = [];
    }

    internal CodepointSet? Codepoints { get; }

    internal int[] Sizes { get; }

    internal List<FontAtlas> Atlases { get; } = [];

    /// <summary>Why the built-in font is used instead; none when the file was read.</summary>
    internal string? Warning { get; }

    public void Dispose()
    {
        foreach (var atlas in Atlases) atlas.Dispose();
        Atlases.Clear();
    }
}
