namespace Quenzel.Engine;

/// <summary>
/// Reads scene files: {"nodes": [node, ...]} (format in Scenes/README.md). The result is a list of detached root
/// nodes, not yet in any scene; faults throw <see cref="SceneFileException"/>.
/// </summary>
public static class SceneFile
{
    /// <summary>Reads a scene from JSON text; <paramref name="fileName"/> is the name used in error messages.</summary>
    public static IReadOnlyList<Node> Parse(string json, string fileName = "(scene text)") => NodeTreeReader.ReadScene(json, fileName);

    /// <summary>Reads a scene file from disk.</summary>
    public static IReadOnlyList<Node> Read(string filePath) => Parse(ReadText(filePath), filePath);

    internal static string ReadText(string filePath)
    {
        try
        {
            return File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(filePath, "", "cannot be read: " + e.Message, 0, e);
        }
    }
}

/// <summary>
/// Reads view template files: one node object (format in Scenes/README.md). The result is a detached tree: in no
/// scene and not active until it is cloned with <see cref="Node.Instantiate"/>.
/// </summary>
public static class TemplateFile
{
    public static Node Parse(string json, string fileName = "(template text)") => NodeTreeReader.ReadTemplate(json, fileName);

    public static Node Read(string filePath) => Parse(SceneFile.ReadText(filePath), filePath);
}
