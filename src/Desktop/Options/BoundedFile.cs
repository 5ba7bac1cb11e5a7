namespace Quenzel.Desktop.Options;

/// <summary>A file named on the command line is larger than its option takes.</summary>
public sealed class FileTooLargeException(string path, long limit)
    : IOException($"\"{path}\" is larger than {BoundedFile.Describe(limit)}.")
{
    public string Path { get; } = path;
    public long Limit { get; } = limit;
}

/// <summary>
/// Reads the files the options name with a limit on their size. A device or a pipe has no length to trust, so the
/// read itself stops one byte past the limit: /dev/zero is refused after that much, not read whole.
/// </summary>
public static class BoundedFile
{
    public const long MiB = 1 << 20;

    /// <summary>The most a font file may hold.</summary>
    public const long FontLimit = 32 * MiB;

    /// <summary>The most the backend's remote configuration may hold.</summary>
    public const long ConfigLimit = 4 * MiB;

    /// <summary>The most an input script may hold.</summary>
    public const long InputScriptLimit = 4 * MiB;

    /// <summary>"32 MiB", as the help and the errors write a limit.</summary>
    public static string Describe(long limit) => $"{limit / MiB} MiB";

    /// <summary>The whole file, or <see cref="FileTooLargeException"/> once more than <paramref name="limit"/> bytes are seen.</summary>
    public static byte[] Read(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > limit) throw new FileTooLargeException(path, limit);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit) throw new FileTooLargeException(path, limit);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as text, UTF-8 unless a byte-order mark says otherwise, read as <see cref="Read"/> does.</summary>
    public static string ReadText(string path, long limit)
    {
        using var reader = new StreamReader(new MemoryStream(Read(path, limit)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
