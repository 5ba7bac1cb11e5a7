using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Support;

/// <summary>
/// A data folder holding a preferences file written by hand, as a player or a restored backup leaves it, for the
/// game's real store to load. Removed with all it holds when disposed.
/// </summary>
internal sealed class PrefsFixture : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>Entries by key: an int, a float or a string value, each stored under its type as the file keeps it.</summary>
    public PrefsFixture(params (string Key, object Value)[] entries)
    {
        var root = new JObject();
        foreach (var (key, value) in entries)
            root[key] = value switch
            {
                int i => new JObject { ["int"] = i },
                float f => new JObject { ["float"] = f },
                string s => new JObject { ["string"] = s },
                _ => throw new ArgumentException("A preference is an int, a float or a string: " + key, nameof(entries)),
            };
        Text = root.ToString();
        File.WriteAllText(FilePath, Text);
    }

    public string DataDir => folder.Path;

    public string FilePath => Path.Combine(folder.Path, PreferencesStore.FileName);

    /// <summary>The file as it was written.</summary>
    public string Text { get; }

    /// <summary>Whether the file on disk (or another file of the same form) holds the entry of that key as it was written.</summary>
    public bool Keeps(string key, string? file = null) =>
        JToken.DeepEquals(JObject.Parse(Text)[key], JObject.Parse(File.ReadAllText(file ?? FilePath))[key]);

    /// <summary>The copies of the file that the game kept aside.</summary>
    public string[] CopiesKeptAside() => Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".unreadable-*");

    public void Dispose() => folder.Dispose();
}
