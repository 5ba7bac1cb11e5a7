using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>
/// The lobby scene in a headless engine, as the program starts it: the first scene, with the build's settings, on
/// the game's level file or one of the test's own.
/// </summary>
internal sealed class LobbyHost : IDisposable
{
    // The views the lobby opens and its level picker, each by its template path and the component on its root.
    private static readonly (string Path, string Component)[] Views =
    [
        (SceneLobby.StageListPath, nameof(ViewStageList)), (ViewSettings.path, nameof(ViewSettings)),
        (View7DaysLogin.path, nameof(View7DaysLogin)), (ViewRanking.path, nameof(ViewRanking)),
        (ViewProfile.path, nameof(ViewProfile)), (ViewPowerGet.path, nameof(ViewPowerGet)),
    ];

    private static readonly Lazy<string> ContentRoot = new(WithViewStandIns);

    public LobbyHost(int width = 720, int height = 1280, string? backendUrl = null, DateTimeOffset? start = null,
        Action? beforeLoad = null, bool load = true, string? levelFile = null, string? dataDir = null)
    {
        _ = ContentRoot.Value;
        var content = levelFile is null ? TestContent.Root : TestContent.WithLevelFile(levelFile);
        Host = new HeadlessHost(dataDir, width: width, height: height, start: start, contentRoot: content);
        GameLaunchSettings.Use(new GameLaunchSettings { BackendUrl = backendUrl });
        beforeLoad?.Invoke();
        if (!load) return;
        Load();
        Host.Step(2);
    }

    /// <summary>Asks for the lobby scene; it loads at the end of the next frame.</summary>
    public void Load() => Scenes.Load(SceneLobby.ScenePath);

    public HeadlessHost Host { get; }

    public SceneLobby Lobby => Scenes.FindFirstOfType<SceneLobby>() ?? throw new InvalidOperationException("No lobby is loaded.");

    public Node Find(string path) => Lobby.Node.Find(path) ?? throw new InvalidOperationException("The lobby has no \"" + path + "\".");

    public string Text(string path) => Find(path).GetComponent<Label>()!.Text;

    public void Click(string path) => Host.Click(Find(path));

    public void Dispose() => Host.Dispose();

    // A view whose template comes with its own feature: until it is there, a bare frame with its component stands
    // at its path, so the lobby's calls can be checked by the view they open.
    private static string WithViewStandIns()
    {
        var root = TestContent.Root;
        foreach (var (path, component) in Views)
        {
            var own = Path.Combine(root, "Features", "Resources", path + ".json");
            var standIn = Path.Combine(root, "Tests", "Resources", path + ".json");
            if (File.Exists(own) || File.Exists(standIn)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(standIn)!);
            File.WriteAllText(standIn, BareView.Replace("COMPONENT", component, StringComparison.Ordinal));
        }
        return root;
    }

    private const string BareView = """
        {
          "name": "COMPONENT",
          "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
          "components": [ { "type": "COMPONENT" } ],
          "children": [
            { "name": "bg", "anchorMin": [0, 0], "anchorMax": [1, 1], "components": [ { "type": "Image", "Color": "#00000080" } ] },
            { "name": "inner", "sizeDelta": [500, 400], "components": [ { "type": "Image", "Color": "#FFF4DE" } ] }
          ]
        }
        """;
}
