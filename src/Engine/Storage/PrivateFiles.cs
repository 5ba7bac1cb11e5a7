using System.Runtime.InteropServices;

namespace Quenzel.Engine;

/// <summary>
/// Folders and files that only their user may read: the data folder and what the program keeps in it
/// (preferences, the loopback backend's database, the service logs).
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    /// <summary>Creates the folder and missing parents for the user alone; a folder that exists keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UserOnlyFolder);
    }

    /// <summary>Opens a file to write, new or emptied, readable by the user alone.</summary>
    public static FileStream Create(string path) => Open(path, System.IO.FileMode.Create);

    /// <summary>Opens a file to append to; one left readable by others from before is closed to them.</summary>
    public static FileStream Append(string path) => Open(path, System.IO.FileMode.Append);

    /// <summary>
    /// Flushes a folder's entries to disk, so a rename in it survives a power cut. Best effort: false where the
    /// system or the file system cannot (Windows flushes renames itself).
    /// </summary>
    public static bool FlushFolder(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        var fd = Native.open(System.Text.Encoding.UTF8.GetBytes(path + "\0"), 0);
        if (fd < 0) return false;
        var flushed = Native.fsync(fd) == 0;
        _ = Native.close(fd);
        return flushed;
    }

    private static FileStream Open(string path, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read };
        if (OperatingSystem.IsWindows()) return new FileStream(path, options);
        options.UnixCreateMode = UserOnlyFile;
        var stream = new FileStream(path, options);
        if ((File.GetUnixFileMode(stream.SafeFileHandle) & ~UserOnlyFile) != 0) File.SetUnixFileMode(stream.SafeFileHandle, UserOnlyFile);
        return stream;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
