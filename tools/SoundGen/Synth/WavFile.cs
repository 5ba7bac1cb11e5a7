/*
 * Turns a Signal into a complete WAV file in memory and validates such bytes. Encode writes a
 * fixed 44-byte header followed by the samples, and Check reads the fields at the same fixed
 * offsets, so a change to the header layout must be made in both.
 */
using System.Text;

namespace Quenzel.Tools.SoundGen.Synth;

/// <summary>Writes and checks 16-bit PCM mono WAV files.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(Signal signal)
    {
        int dataSize = signal.Samples.Length * 2;
        using var stream = new MemoryStream(HeaderSize + dataSize);
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes: 44 + dataSize - 8.
            w.Write(36 + dataSize);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(Signal.SampleRate);
            // Bytes per second: 44100 frames of 2 bytes, 88200; the next field is the 2-byte frame
            // size.
            w.Write(Signal.SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataSize);
            foreach (float s in signal.Samples)
            {
                // Clamping keeps an over-range sample from wrapping when cast; 1 becomes 32767 and
                // -1 becomes -32767.
                w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
            }
        }

        return stream.ToArray();
    }

    /// <summary>Reads a file back and returns why it is not the expected format, or null when it is.</summary>
    public static string? Check(byte[] bytes)
    {
        if (bytes.Length < HeaderSize)
        {
            return "shorter than a WAV header";
        }

        var span = bytes.AsSpan();
        if (!span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8) ||
            !span[12..16].SequenceEqual("fmt "u8) || !span[36..40].SequenceEqual("data"u8))
        {
            return "missing RIFF/WAVE/fmt/data chunks";
        }

        short format = BitConverter.ToInt16(bytes, 20);
        short channels = BitConverter.ToInt16(bytes, 22);
        int rate = BitConverter.ToInt32(bytes, 24);
        short bits = BitConverter.ToInt16(bytes, 34);
        int dataSize = BitConverter.ToInt32(bytes, 40);
        if (format != 1 || channels != 1 || rate != Signal.SampleRate || bits != 16)
        {
            return $"format {format}, {channels} channels, {rate} Hz, {bits} bits";
        }

        // Sample data must be present and fill the rest of the file exactly, so truncated files
        // and extra trailing chunks are both rejected.
        if (dataSize <= 0 || dataSize != bytes.Length - HeaderSize)
        {
            return $"data size {dataSize} does not match the file";
        }

        return null;
    }
}
