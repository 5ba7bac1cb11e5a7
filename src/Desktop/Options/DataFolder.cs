namespace Quenzel.Desktop.Options;

/// <summary>The user's data folder for the program.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Quenzel";

    /// <summary>
    /// $XDG_DATA_HOME/Quenzel (or ~/.local/share/Quenzel) on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string Default() => Resolve(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(bool linux, Func<string, string?> env, string home, string localAppData)
    {
        if (!linux) return Path.Combine(localAppData, AppFolderName);
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
