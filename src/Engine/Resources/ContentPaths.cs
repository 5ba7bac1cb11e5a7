namespace Quenzel.Engine;

/// <summary>
/// Checks the paths that callers and data files give (resource and scene paths) and maps them to files that lie
/// inside the content root, following symbolic links only while they stay inside it.
/// </summary>
public static class ContentPaths
{
    private const int MaxLinkDepth = 40;

    /// <summary>Null when the path is a plain relative path of "/"-separated steps; otherwise why it is refused.</summary>
    internal static string? Refusal(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "the path is empty";
        if (path.Contains('\0')) return "it contains a NUL character";
        if (path.Contains('\\')) return "it contains a backslash; use \"/\"";
        if (path.Contains(':')) return "it contains a drive letter or colon";
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return "it is rooted; paths are relative to the content root";
        foreach (var step in path.Split('/'))
        {
            if (step == "..") return "it steps out with \"..\"";
            if (step.Length == 0 || step == ".") return "it has an empty or \".\" step";
        }
        return null;
    }

    /// <summary>The path as shown in a warning (control characters escaped).</summary>
    internal static string Shown(string? path) =>
        path is null ? "(null)" : string.Concat(path.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    /// <summary>The real path of <paramref name="path"/> with every symbolic link resolved, or null when it cannot be resolved.</summary>
    public static string? RealPath(string path) => RealPath(Path.GetFullPath(path), 0);

    private static string? RealPath(string full, int depth)
    {
        if (depth > MaxLinkDepth) return null;
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var steps = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < steps.Length; i++)
        {
            current = Path.Combine(current, steps[i]);
            string? target;
            try
            {
                target = new FileInfo(current).LinkTarget;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null) continue;
            var resolved = Path.GetFullPath(target, Path.GetDirectoryName(current) ?? root);
            var rest = string.Join(Path.DirectorySeparatorChar, steps.Skip(i + 1));
            return RealPath(rest.Length == 0 ? resolved : Path.Combine(resolved, rest), depth + 1);
        }
        return current;
    }

    /// <summary>True when <paramref name="realPath"/> is <paramref name="realRoot"/> or lies below it.</summary>
    internal static bool IsInside(string realPath, string realRoot)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var rootWithSep = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return realPath.Equals(realRoot, comparison) || realPath.StartsWith(rootWithSep, comparison);
    }

    /// <summary>
    /// The file for a relative path plus extension inside the content root, or null when the path is refused (with
    /// a warning; <paramref name="refused"/> is then true), the file is missing, or it resolves outside the root.
    /// </summary>
    public static string? FileInside(string realRoot, string relativePath, string extension, string what, out bool refused)
    {
        refused = true;
        if (Refusal(relativePath) is { } reason)
        {
            EngineLog.Warning($"{what} \"{Shown(relativePath)}\" refused: {reason}.");
            return null;
        }
        var candidate = Path.Combine(realRoot, relativePath.Replace('/', Path.DirectorySeparatorChar) + extension);
        var real = RealPath(candidate);
        if (real is not null && File.Exists(real) && !IsInside(real, realRoot))
        {
            EngineLog.Warning($"{what} \"{relativePath}\" refused: it leads outside the content root.");
            return null;
        }
        refused = false;
        return real is not null && File.Exists(real) ? real : null;
    }
}
