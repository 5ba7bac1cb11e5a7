namespace Quenzel.Engine;

/// <summary>The kinds of file a resource can be loaded from, by extension.</summary>
internal enum ResourceFileKind
{
    Json,
    Text,
    Audio,
    Image,
}

/// <summary>
/// Every file below the folders named "Resources" under the content root, by resource path (the path relative to
/// such a folder, without extension, "/"-separated). Built once; order is deterministic (ordinal by path), and a
/// path found twice for the same kind of file is warned about, the first one winning.
/// </summary>
internal sealed class ResourceIndex
{
    public const string FolderName = "Resources";

    private readonly Dictionary<string, List<(string File, ResourceFileKind Kind)>> entries = new(StringComparer.Ordinal);

    private ResourceIndex() { }

    public int Count => entries.Count;

    public static ResourceFileKind? KindOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => ResourceFileKind.Json,
        ".txt" or ".bytes" => ResourceFileKind.Text,
        ".wav" or ".ogg" or ".mp3" => ResourceFileKind.Audio,
        ".png" or ".jpg" or ".jpeg" => ResourceFileKind.Image,
        _ => null,
    };

    /// <summary>The files for a resource path, in index order.</summary>
    public IReadOnlyList<(string File, ResourceFileKind Kind)> Lookup(string path) =>
        entries.TryGetValue(path, out var list) ? list : [];

    public static ResourceIndex Build(string? realRoot)
    {
        var index = new ResourceIndex();
        if (realRoot is null || !Directory.Exists(realRoot)) return index;
        var files = new List<string>();
        Walk(realRoot, realRoot, new HashSet<string>(StringComparer.Ordinal), files.Add);
        foreach (var file in files)
        {
            if (KindOf(file) is not { } kind) continue;
            // The path below each enclosing "Resources" folder is a resource path of the file.
            var steps = Path.GetRelativePath(realRoot, file).Split(Path.DirectorySeparatorChar);
            for (var i = 0; i < steps.Length - 1; i++)
            {
                if (steps[i] != FolderName) continue;
                var relative = string.Join('/', steps.Skip(i + 1));
                var key = relative[..^Path.GetExtension(relative).Length];
                if (!index.entries.TryGetValue(key, out var list)) index.entries[key] = list = [];
                list.Add((file, kind));
            }
        }
        index.WarnDuplicates(realRoot);
        return index;
    }

    private void WarnDuplicates(string realRoot)
    {
        foreach (var (key, list) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            foreach (var group in list.GroupBy(e => e.Kind == ResourceFileKind.Json ? ResourceFileKind.Text : e.Kind))
            {
                var files = group.Select(e => Path.GetRelativePath(realRoot, e.File)).ToList();
                if (files.Count > 1)
                    EngineLog.Warning($"Resource \"{key}\" is found more than once ({string.Join(", ", files)}); using {files[0]}.");
            }
        }
    }

    // Depth-first, entries in ordinal order; links are followed only when they resolve inside the root, and a
    // folder is not entered again below itself (link cycles).
    private static void Walk(string dir, string realRoot, HashSet<string> visited, Action<string> onFile)
    {
        var real = ContentPaths.RealPath(dir);
        if (real is null || !ContentPaths.IsInside(real, realRoot) || !visited.Add(real)) return;
        try
        {
            WalkEntries(dir, realRoot, visited, onFile);
        }
        finally
        {
            visited.Remove(real);
        }
    }

    private static void WalkEntries(string dir, string realRoot, HashSet<string> visited, Action<string> onFile)
    {
        string[] items;
        try
        {
            items = Directory.GetFileSystemEntries(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Resources: cannot read folder {dir}: {e.Message}");
            return;
        }
        Array.Sort(items, StringComparer.Ordinal);
        foreach (var item in items)
        {
            var info = new FileInfo(item);
            if (info.LinkTarget is not null)
            {
                var target = ContentPaths.RealPath(item);
                if (target is null || !ContentPaths.IsInside(target, realRoot))
                {
                    EngineLog.Warning($"Resources: skipped {Path.GetRelativePath(realRoot, item)}: its link leads outside the content root.");
                    continue;
                }
                if (Directory.Exists(target)) Walk(item, realRoot, visited, onFile);
                else if (File.Exists(target)) onFile(item);
                continue;
            }
            if (Directory.Exists(item)) Walk(item, realRoot, visited, onFile);
            else onFile(item);
        }
    }
}
