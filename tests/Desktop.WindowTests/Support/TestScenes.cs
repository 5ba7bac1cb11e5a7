using Newtonsoft.Json.Linq;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>
/// Scenes a test writes into the program's content folder, under "Tests/<c>name</c>". Disposing removes them, and
/// the "Tests" folder once no other test's scenes are left in it, so nothing of the tests stays beside the program.
/// </summary>
public sealed class TestScenes(string name) : IDisposable
{
    private const string Parent = "Tests";

    private static string ParentFolder => Path.Combine(DesktopProcess.ContentRoot, Parent);

    private string Folder => Path.Combine(ParentFolder, name);

    /// <summary>Writes the scene and returns its scene path.</summary>
    public string Write(string sceneName, JObject scene)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, sceneName + ".json"), scene.ToString());
        return Parent + "/" + name + "/" + sceneName;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        if (Directory.Exists(ParentFolder) && !Directory.EnumerateFileSystemEntries(ParentFolder).Any()) Directory.Delete(ParentFolder);
    }
}
