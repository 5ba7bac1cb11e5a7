namespace Quenzel.Engine.Testing;

/// <summary>A new folder under the system's temporary folder, removed with all it holds when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "quenzel-test-")
    {
        Path = NewPath(prefix);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path for a new folder under the system's temporary folder; nothing is created.</summary>
    public static string NewPath(string prefix) =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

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
