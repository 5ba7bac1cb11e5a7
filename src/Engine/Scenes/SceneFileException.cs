namespace Quenzel.Engine;

/// <summary>A scene or template file that cannot be read; the message names the file, the node path and the fault.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string nodePath, string detail, int line = 0, Exception? inner = null)
        : base(Format(file, nodePath, detail, line), inner)
    {
        File = file;
        NodePath = nodePath;
        Detail = detail;
        Line = line;
    }

    /// <summary>The file (or the name given for text read from a string).</summary>
    public string File { get; }

    /// <summary>The path of the node from the file's root ("" when the fault is outside any node).</summary>
    public string NodePath { get; }

    public string Detail { get; }

    /// <summary>The line in the file, 0 when unknown.</summary>
    public int Line { get; }

    private static string Format(string file, string nodePath, string detail, int line)
    {
        var where = nodePath.Length > 0 ? $"{file}: node \"{nodePath}\"" : file;
        return line > 0 ? $"{where} (line {line}): {detail}" : $"{where}: {detail}";
    }
}
