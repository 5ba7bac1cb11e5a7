using Quenzel.Engine;

namespace Quenzel.Desktop.Hosting;

/// <summary>
/// The one game that may use a data folder: an exclusive lock on a file in it, held while the game runs. The system
/// lets go of it when the process ends, however it ends, so a killed game leaves nothing to clear away.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quenzel.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>Whether this game holds the lock (false on a folder that cannot be used at all).</summary>
    public bool Held => file is not null;

    /// <summary>The line a second game on the folder prints before it exits.</summary>
    public static string AlreadyRunningMessage(string folder) =>
        $"Quenzel is already running with the data folder {folder}; close that game first, or give this one another --data-dir.";

    /// <summary>
    /// Takes the lock before anything is written in <paramref name="folder"/>; none when another game holds it. A
    /// folder or lock file that cannot be used gives a lock not held: the game then plays with what it has.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            PrivateFiles.CreateFolder(folder);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.UserOnlyFile;
            return new DataFolderLock(new FileStream(path, options));
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there and usable, but another process holds it.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => file?.Dispose();
}
