using System.Buffers.Binary;
using System.Text;

namespace Quenzel.Engine.Tests.ResourceLoading;

/// <summary>A temporary content root that tests fill with small files.</summary>
public sealed class ContentRoot : IDisposable
{
    public ContentRoot()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quenzel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public HeadlessHost Host() => new(contentRoot: Path);

    /// <summary>The first bytes of a PNG: signature and IHDR with the size (nothing after it is read).</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>A baseline JPEG header: SOI, an APP0 segment, then SOF0 with the size.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var ms = new MemoryStream();
        ms.Write([0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x06, (byte)'J', (byte)'F', (byte)'I', (byte)'F']);
        ms.Write([0xFF, 0xC0, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00]);
        ms.Write([0xFF, 0xD9]);
        return ms.ToArray();
    }

    /// <summary>A 16-bit mono PCM WAV file of the given length (with a "LIST" chunk before the data).</summary>
    public static byte[] Wav(int sampleRate, double seconds)
    {
        var dataSize = (int)(sampleRate * seconds) * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(4 + 24 + 12 + 8 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("LIST"u8);
        w.Write(3);
        w.Write("abc\0"u8);
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        return ms.ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
