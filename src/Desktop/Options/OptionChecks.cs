using Kalmoro;

namespace Quenzel.Desktop.Options;

/// <summary>
/// Checks of the files and folders the options name, made before the window opens, so a run that could not write its
/// screenshot or serve its configuration stops at once with the reason. Each gives the problem, none when there is none.
/// </summary>
public static class OptionChecks
{
    /// <summary>The folder of a screenshot path must exist and take new files.</summary>
    public static string? ScreenshotFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"\"{path}\" is a folder; expected the path of a PNG file.";
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return $"the folder \"{folder}\" does not exist.";
        try
        {
            // A probe the system removes as it is closed: what a later write of the screenshot will meet.
            using var _ = new FileStream(Path.Combine(folder, ".quenzel-" + Path.GetRandomFileName()), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder \"{folder}\" cannot be written.";
        }
    }

    /// <summary>A remote configuration file must be readable, within its size limit, and hold a JSON object.</summary>
    public static string? BackendConfig(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadText(Path.GetFullPath(path), BoundedFile.ConfigLimit);
        }
        catch (FileTooLargeException)
        {
            return $"\"{path}\" is larger than {BoundedFile.Describe(BoundedFile.ConfigLimit)}, the most a remote configuration may hold.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return File.Exists(path) || Directory.Exists(path)
                ? $"\"{path}\" cannot be read."
                : $"\"{path}\" does not exist; expected a JSON file.";
        }
        try
        {
            WireJson.ParseObject(text);
            return null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return $"\"{path}\" is not a JSON object.";
        }
    }
}
