namespace Quenzel.Engine.Testing;

/// <summary>A new folder under the system's temporary folder, removed with all it holds when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    private static readonly List<string> RunFolders = [];
    private static bool exitHooked;

    /// <param name="prefix">The start of the folder's name.</param>
    /// <param name="parent">Where to make it; the system's temporary folder unless given.</param>
    public TempFolder(string prefix = "quenzel-test-", string? parent = null)
    {
        Path = NewPath(prefix, parent ?? System.IO.Path.GetTempPath());
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path for a new folder under the system's temporary folder; nothing is created.</summary>
    public static string NewPath(string prefix) => NewPath(prefix, System.IO.Path.GetTempPath());

    private static string NewPath(string prefix, string parent) => System.IO.Path.Combine(parent, prefix + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A path for a new folder that the tests share for the whole run; nothing is created. <see cref="DeleteRunFolders"/>
    /// removes it when the run ends, and the process's exit does when nothing called that.
    /// </summary>
    public static string NewRunPath(string prefix)
    {
        var path = NewPath(prefix);
        lock (RunFolders)
        {
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteRunFolders();
            }
            RunFolders.Add(path);
        }
        return path;
    }

    /// <summary>Removes every folder made with <see cref="NewRunPath"/> so far.</summary>
    public static void DeleteRunFolders()
    {
        string[] paths;
        lock (RunFolders)
        {
            paths = [.. RunFolders];
            RunFolders.Clear();
        }
        foreach (var path in paths) Delete(path);
    }

    /// <summary>Removes a folder and all it holds; one that is missing or still in use is left.</summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose() => Delete(Path);
}
