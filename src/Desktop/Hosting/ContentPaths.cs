namespace Quenzel.Desktop.Hosting;

/// <summary>Scene paths given on the command line stay inside the content folder.</summary>
public static class ContentPaths
{
    /// <summary>The scene file of a scene path ("Games/Quenzel/Scenes/Lobby" → ".../Lobby.json"), or none when the path leaves the root.</summary>
    public static string? SceneFile(string contentRoot, string scenePath)
    {
        if (string.IsNullOrWhiteSpace(scenePath) || Path.IsPathRooted(scenePath)) return null;
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, scenePath + ".json"));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
