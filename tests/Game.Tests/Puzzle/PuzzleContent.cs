using System.Collections.Concurrent;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>
/// Content roots for battle tests: the game's battle scene, sounds and images with a level file of the test's
/// own. One folder per distinct level text, made once per test run.
/// </summary>
internal static class PuzzleContent
{
    private static readonly ConcurrentDictionary<string, string> Roots = new();

    private static readonly string[] Copied =
    [
        "Games/Quenzel/Scenes",
        "Features/Resources/Common/Sounds",
        "Features/Resources/Common/Img/icons",
        "Features/Resources/Common/Prefab",
        "Features/Resources/MessageBox/Prefab",
        "Features/Resources/ReviewRating/Prefab",
    ];

    /// <summary>The energy offer's template, standing in until the game has its own.</summary>
    private const string PowerOfferFile = "Features/Resources/Common/Prefab/ViewPowerGet.json";

    private const string PowerOfferJson = """
        {
          "name": "ViewPowerGet", "active": false,
          "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
          "components": [ { "type": "ViewPowerGet" } ],
          "children": [
            { "name": "bg", "anchorMin": [0, 0], "anchorMax": [1, 1], "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "inner", "sizeDelta": [500, 400], "components": [ { "type": "Image" } ] }
          ]
        }
        """;

    /// <summary>A scene with nothing but a "Canvas", to leave the battle for.</summary>
    public const string EmptyScene = "Tests/Scenes/Empty";

    public static string GameRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A content root whose "GameConfig/quenzel" holds <paramref name="levelFile"/>; none leaves the file out.</summary>
    public static string WithLevels(string? levelFile) => Roots.GetOrAdd(levelFile ?? "\0missing", _ => Create(levelFile));

    private static string Create(string? levelFile)
    {
        var root = TempFolder.NewRunPath("quenzel-puzzle-");
        foreach (var relative in Copied) CopyTree(Path.Combine(GameRoot, relative), Path.Combine(root, relative));
        if (!File.Exists(Path.Combine(root, PowerOfferFile))) File.WriteAllText(Path.Combine(root, PowerOfferFile), PowerOfferJson);
        // The battle's back buttons load the lobby; until the game has its own, a bare scene stands at its path.
        var lobby = Path.Combine(root, "Games/Quenzel/Scenes/Lobby.json");
        if (!File.Exists(lobby)) File.WriteAllText(lobby, "{ \"nodes\": [ { \"name\": \"Canvas\" } ] }");
        var config = Path.Combine(root, "Features/Resources/GameConfig");
        Directory.CreateDirectory(config);
        Directory.CreateDirectory(Path.Combine(root, "Tests/Scenes"));
        File.WriteAllText(Path.Combine(root, EmptyScene + ".json"), "{ \"nodes\": [ { \"name\": \"Canvas\" } ] }");
        if (levelFile is not null) File.WriteAllText(Path.Combine(config, "quenzel.json"), levelFile);
        return root;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
