using System.Buffers.Binary;

namespace Quenzel.Engine;

/// <summary>Reads sizes and lengths from the headers of image and sound files, without decoding them.</summary>
internal static class MediaHeaders
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height of a PNG or JPEG image; false when the header is not one.</summary>
    public static bool TryReadImageSize(Stream s, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        if (s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < 4) return false;
        if (head.StartsWith(PngSignature))
        {
            // The first chunk is IHDR: length, "IHDR", width, height (big-endian).
            if (!head[12..16].SequenceEqual("IHDR"u8)) return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
            return width > 0 && height > 0;
        }
        if (head[0] == 0xFF && head[1] == 0xD8)
        {
            s.Position = 2;
            return TryReadJpegSize(s, out width, out height);
        }
        return false;
    }

    private static bool TryReadJpegSize(Stream s, out int width, out int height)
    {
        width = height = 0;
        Span<byte> seg = stackalloc byte[5];
        Span<byte> len = stackalloc byte[2];
        while (true)
        {
            var b = s.ReadByte();
            if (b < 0) return false;
            if (b != 0xFF) return false;
            var marker = s.ReadByte();
            while (marker == 0xFF) marker = s.ReadByte();
            if (marker < 0 || marker == 0xD9 || marker == 0xDA) return false;
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue;
            if (s.ReadAtLeast(len, 2, throwOnEndOfStream: false) < 2) return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(len);
            if (length < 2) return false;
            // Start-of-frame markers C0-CF, except C4 (Huffman tables), C8 (reserved) and CC (arithmetic tables).
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (s.ReadAtLeast(seg, 5, throwOnEndOfStream: false) < 5) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(seg[1..3]);
                width = BinaryPrimitives.ReadUInt16BigEndian(seg[3..5]);
                return width > 0 && height > 0;
            }
            s.Seek(length - 2, SeekOrigin.Current);
        }
    }

    /// <summary>Length in seconds of a RIFF/WAVE file from its "fmt " and "data" chunks; false when it is not one.</summary>
    public static bool TryReadWavLength(Stream s, out float seconds)
    {
        seconds = 0;
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) return false;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return false;
        uint byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16) return false;
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..12]);
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                continue;
            }
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0) return false;
                // A streaming writer may leave the size unset (all ones); count what the file holds.
                var available = s.Length - s.Position;
                var dataSize = size > available ? available : size;
                seconds = (float)((double)dataSize / byteRate);
                return true;
            }
            s.Seek(size + (size & 1), SeekOrigin.Current);
        }
        return false;
    }
}
