using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quenzel.Platform;

/// <summary>
/// Which file an open handle or a path stands for (device and inode), so that a file deleted or replaced under an
/// open handle can be told. Linux only; elsewhere the answer is none and callers keep to what the path shows.
/// </summary>
internal readonly record struct FileIdentity(ulong DeviceMajor, ulong DeviceMinor, ulong Inode)
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxIno = 0x100;
    private const int StatxSize = 256;

    public static FileIdentity? Of(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() || handle.IsInvalid || handle.IsClosed) return null;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Query((int)handle.DangerousGetHandle(), [0], AtEmptyPath);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The file the path leads to (links followed), or none when it is missing or cannot be asked.</summary>
    public static FileIdentity? Of(string path) =>
        OperatingSystem.IsLinux() ? Query(AtFdCwd, System.Text.Encoding.UTF8.GetBytes(path + "\0"), 0) : null;

    private static FileIdentity? Query(int dirFd, byte[] path, int flags)
    {
        var buffer = new byte[StatxSize];
        try
        {
            if (Native.statx(dirFd, path, flags, StatxIno, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        // struct statx: stx_ino at byte 32, stx_dev_major and stx_dev_minor at 136 and 140.
        return new FileIdentity(
            BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(136)),
            BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(140)),
            BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(32)));
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, byte[] pathname, int flags, uint mask, byte[] statxbuf);
    }
}
