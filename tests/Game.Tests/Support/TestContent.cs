/*
 * Builds content folders on disk for tests: a copy of the Content folder beside the test binaries,
 * with a stage scene, two view templates and a sound added under Tests. The first read of Root
 * builds the shared folder, and later reads return the same path. WithLevelFile copies that folder
 * and swaps its level file, keeping one copy per distinct text. The paths come from
 * TempFolder.NewRunPath, whose folders the test framework deletes when the run ends, so callers
 * clean up nothing. Because Root is shared, a file that one test changes there is changed for
 * later tests too.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Support;

/// <summary>
/// A content root for tests: the game's own data plus a few test-only files (a scene with a "Canvas", small view
/// templates with the pop-up frame and a looped sound). Made once per test run in a temporary folder.
/// </summary>
internal static class TestContent
{
    /// <summary>
    /// Scene and view paths carry neither root nor extension: Create appends ".json" and puts the
    /// probes under Tests/Resources/, but the scene straight under the root.
    /// </summary>
    public const string StageScene = "Tests/Scenes/Stage";
    public const string FrameProbePath = "Test/Prefab/ViewFrameProbe";
    public const string BareProbePath = "Test/Prefab/ViewBareProbe";
    /// <summary>
    /// Unlike for the two probes, Create writes no file for this path.
    /// </summary>
    public const string PowerOfferPath = "Common/Prefab/ViewPowerGet";

    /// <summary>A clip in the "Sounds" folder that the looped-effect channel reads from.</summary>
    public const string LoopSound = "Sounds/loop_probe";

    /// <summary>
    /// Lazy's default mode lets one thread run Create while others wait for its result. It also
    /// keeps an exception, so a failed build fails later reads of Root in the same way instead of
    /// trying again.
    /// </summary>
    private static readonly Lazy<string> RootDir = new(Create);

    public static string Root => RootDir.Value;

    private static string Create()
    {
        // The tree copy has to come first: the sound below is taken from the copied files, and
        // CopyTree throws on a file that already exists.
        var root = TempFolder.NewRunPath("quenzel-content-");
        CopyTree(Path.Combine(AppContext.BaseDirectory, "Content"), root);
        Write(root, StageScene + ".json", StageJson);
        Write(root, "Tests/Resources/" + FrameProbePath + ".json", FrameProbeJson);
        Write(root, "Tests/Resources/" + BareProbePath + ".json", BareProbeJson);
        // File.Copy does not create missing folders, so the target folder is made beforehand.
        Directory.CreateDirectory(Path.Combine(root, "Tests/Resources/Sounds"));
        File.Copy(Path.Combine(root, "Features/Resources/Common/Sounds/b_pass.wav"), Path.Combine(root, "Tests/Resources/" + LoopSound + ".wav"));
        return root;
    }

    /// <summary>
    /// Keyed by the whole level text. Two threads asking for the same new text at once may both run
    /// the factory; both then get the one path that was stored, and the other folder stays unused
    /// until the run's clean-up.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> WithLevels = new();

    /// <summary>A copy of <see cref="Root"/> as it stands now whose level file holds <paramref name="levelFile"/>; one per text.</summary>
    public static string WithLevelFile(string levelFile) => WithLevels.GetOrAdd(levelFile, text =>
    {
        var root = TempFolder.NewRunPath("quenzel-content-");
        // Reading Root here builds it if no test has yet. Later changes to Root do not reach a
        // copy that is already stored.
        CopyTree(Root, root);
        Write(root, "Features/Resources/GameConfig/quenzel.json", text);
        return root;
    });

    /// <summary>
    /// Creates the parent folders and replaces a file already there, which is how WithLevelFile
    /// swaps the copied level file.
    /// </summary>
    private static void Write(string root, string relative, string text)
    {
        var file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Copies recursively and does not overwrite, so the target must hold none of the same files.
    /// It must not lie inside the source either: it is created before the subfolders are listed,
    /// and would be copied into itself.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private const string StageJson = """
        {
          "nodes": [
            { "name": "Camera" },
            {
              "name": "Canvas",
              "components": [ { "type": "Canvas", "ReferenceResolution": [720, 1280], "MatchWidthOrHeight": 1 } ],
              "children": [ { "name": "Background", "anchorMin": [0, 0], "anchorMax": [1, 1] } ]
            }
          ]
        }
        """;

    // The frame every pop-up shares: a backdrop, the panel and its close button. Offsets are non-zero on purpose.
    private const string FrameProbeJson = """
        {
          "name": "ViewFrameProbe",
          "active": false,
          "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [12, 30], "offsetMax": [-8, -40],
          "components": [ { "type": "Quenzel.Game.Tests.Common.ViewFrameProbe" } ],
          "children": [
            {
              "name": "bg",
              "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
              "components": [ { "type": "Image", "Color": "#2B1A0C99" }, { "type": "Button" } ]
            },
            {
              "name": "inner",
              "sizeDelta": [600, 700],
              "components": [ { "type": "Image", "Shape": "RoundedRectangle", "CornerRadius": 28, "Color": "#FFF4DE" } ],
              "children": [
                {
                  "name": "main", "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
                  "children": [
                    {
                      "name": "PopupBase", "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
                      "children": [
                        {
                          "name": "Top", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 96],
                          "children": [
                            {
                              "name": "close", "anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "sizeDelta": [72, 72],
                              "anchoredPosition": [-56, 0],
                              "components": [
                                { "type": "Image", "Sprite": { "sprite": "Common/Img/icons/close" }, "PreserveAspect": true },
                                { "type": "Button" }
                              ]
                            }
                          ]
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """;

    // A view without close button: only its backdrop closes it.
    private const string BareProbeJson = """
        {
          "name": "ViewBareProbe",
          "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
          "components": [ { "type": "Quenzel.Game.Tests.Common.ViewFrameProbe" } ],
          "children": [
            {
              "name": "bg", "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
              "components": [ { "type": "Image", "Color": "#00000080" }, { "type": "Button" } ]
            },
            { "name": "inner", "sizeDelta": [500, 400], "components": [ { "type": "Image", "Color": "#FFF4DE" } ] }
          ]
        }
        """;
}
