namespace Quenzel.Desktop.Text;

/// <summary>A font file read and rasterised, its atlases not uploaded yet; or why it cannot be used.</summary>
public sealed class PreparedFonts : IDisposable
{
    internal PreparedFonts(CodepointSet codepoints, int[] sizes, byte[] fileData)
    {
        Codepoints = codepoints;
        Sizes = sizes;
        FileData = fileData;
    }

    internal PreparedFonts(string warning)
    {
        Warning = warning;
        Sizes = [];
    }

    internal CodepointSet? Codepoints { get; }

    internal int[] Sizes { get; }

    internal byte[]? FileData { get; }

    /// <summary>Whether the largest size is kept as metrics alone, its atlas made when text first needs it.</summary>
    internal bool DefersLargest => Sizes.Length > 1;

    internal List<FontAtlas> Atlases { get; } = [];

    /// <summary>Why the built-in font is used instead; none when the file was read.</summary>
    internal string? Warning { get; }

    public void Dispose()
    {
        foreach (var atlas in Atlases) atlas.Dispose();
        Atlases.Clear();
    }
}
