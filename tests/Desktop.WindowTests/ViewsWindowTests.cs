using Newtonsoft.Json.Linq;
using Quenzel.Engine.Testing;

namespace Quenzel.Desktop.WindowTests;

/// <summary>
/// The views no code of the game opens, in a real window: the score game's result scene by its scene path, and the
/// backpack and the unlock offer over a scene this test writes, which carries the view's template as the game ships it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ViewsWindowTests : IDisposable
{
    private const string ResultScene = "Games/Quenzel/Scenes/Result";

    // Window pixels (540 x 960) of the surface's 720 x 1280 units: the window shows them at 0.75 around its middle.
    private static (int X, int Y) At(float unitsRight, float unitsUp) =>
        ((int)MathF.Round(270 + unitsRight * 0.75f), (int)MathF.Round(480 - unitsUp * 0.75f));

    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-views-window-");
    private readonly TestScenes scenes = new("ViewsWindow");

    public ViewsWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string DataDir => Path.Combine(folder.Path, "data");

    private static string ContentRoot => DesktopProcess.ContentRoot;

    private JObject Prefs() => JObject.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));

    /// <summary>Writes the preferences file the program starts with.</summary>
    private void StorePrefs(JObject values)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), values.ToString());
    }

    /// <summary>A scene with a warm stage and, in front of it, the view template at the resource path, active.</summary>
    private string SceneOver(string templatePath)
    {
        var file = Path.Combine(ContentRoot, "Features", "Resources", templatePath + ".json");
        var view = JObject.Parse(File.ReadAllText(file), new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        view["active"] = true;
        // A template's node references start at its root; in a scene they start at a root node of the scene.
        foreach (var reference in view.Descendants().OfType<JProperty>().Where(p => p.Name == "node").ToList())
            reference.Value = "Canvas/" + view["name"] + "/" + (string?)reference.Value;
        var scene = new JObject
        {
            ["nodes"] = new JArray(new JObject
            {
                ["name"] = "Canvas",
                ["components"] = JArray.Parse("""[ { "type": "Canvas", "ReferenceResolution": [720, 1280], "MatchWidthOrHeight": 1 } ]"""),
                ["children"] = new JArray(
                    JObject.Parse("""
                        { "name": "stage", "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0],
                          "components": [ { "type": "Image", "Color": "#F7C98B" } ] }
                        """),
                    view),
            }),
        };
        return scenes.Write(Path.GetFileName(templatePath), scene);
    }

    private (string Output, Png Shot) Show(string name, string scene, int frames, string? script = null)
    {
        var shot = Path.Combine(folder.Path, name + ".png");
        var args = new List<string>
        {
            "--scene", scene, "--data-dir", DataDir, "--backend", "none", "--frames", frames.ToString(), "--screenshot", shot,
        };
        if (script is not null)
        {
            var file = Path.Combine(folder.Path, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input-script", file]);
        }
        using var p = DesktopProcess.Start(display.Name, [.. args]);
        var code = p.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit {code}\n{p.Output}\n{p.Errors}");
        return (p.Output + p.Errors, Png.Load(shot));
    }

    private static int PixelsNear(Png png, (int X, int Y) centre, int half, string hex, int tolerance = 40)
    {
        var n = 0;
        for (var y = centre.Y - half; y <= centre.Y + half; y++)
            for (var x = centre.X - half; x <= centre.X + half; x++)
                if (Png.Near(png.At(x, y), hex, tolerance)) n++;
        return n;
    }

    [Fact]
    public void The_result_scene_shows_its_scores_and_a_home_press_stays_on_it()
    {
        // The home button stands 120 units left of the middle, its middle 250 units above the surface's bottom.
        var home = At(-120, 250 - 640);
        var play = At(120, 250 - 640);
        var (output, png) = Show("result", ResultScene, 50, $"20 press {home.X} {home.Y}\n22 release {home.X} {home.Y}\n");

        Assert.Contains("xxxxx click buttonHome", output);
        var errors = ProgramLog.Errors(output);
        Assert.NotEmpty(errors);
        Assert.All(errors, l => Assert.Contains("Games/Zephal/Scenes/Lobby", l));

        png.AssertNear((12, 940), "F7C98B", "background");
        png.AssertNear(At(-250, 300), "FFF4DE", "score panel");
        png.AssertNear((home.X - 40, home.Y), "FF8A3D", "home button");
        png.AssertNear((play.X + 40, play.Y), "5DBB63", "play button");
        // The score "0" in orange in the panel's middle, the best score in brown in its pill near the top.
        Assert.True(PixelsNear(png, At(0, 45), 30, "FF8A3D") > 400, "the score shows no digit");
        Assert.True(PixelsNear(png, At(130, 460), 14, "6B3F16") > 20, "the best score shows no digit");
        Assert.True(png.DistinctColours(At(-200, 0).X, At(0, 266).Y, At(200, 0).X, At(0, 206).Y) > 8, "the panel's title holds no text");
    }

    [Fact]
    public void The_backpack_shows_the_owned_items_as_tiles_under_its_tabs()
    {
        StorePrefs(new JObject
        {
            ["db_item_v2"] = new JObject { ["string"] = """[{"Id":0,"Uid":0,"ItemId":13,"Amount":2},{"Id":0,"Uid":0,"ItemId":11,"Amount":0},{"Id":0,"Uid":0,"ItemId":12,"Amount":5}]""" },
        });

        var (output, png) = Show("backpack", SceneOver("Backpack/Prefab/ViewBackpack"), 30);

        Assert.Empty(ProgramLog.Errors(output));
        png.AssertNear(At(-300, -560), "6A5033", "backdrop tinting the stage");
        png.AssertNear(At(-250, 400), "FFF4DE", "panel");
        // Tabs 76 units high whose top lies 124 units below the panel's top (470 above the middle).
        png.AssertNear(At(-270, 308), "FF8A3D", "the selected tab \"All\"");
        png.AssertNear(At(-80, 308), "F3D9B4", "the tab \"Equipment\"");
        png.AssertNear(At(270, 308), "F3D9B4", "the tab \"Other\"");
        // Tiles of 128 x 156 units from 228 units above the middle: purple then blue crystal, then an empty slot.
        var firstIcon = png.At(At(-204, 170).X, At(-204, 170).Y);
        Assert.True(firstIcon.R > firstIcon.G + 40 && firstIcon.B > firstIcon.G + 40, $"first tile's icon is {firstIcon}, expected purple");
        var secondIcon = png.At(At(-68, 170).X, At(-68, 170).Y);
        Assert.True(secondIcon.B > secondIcon.R + 60, $"second tile's icon is {secondIcon}, expected blue");
        png.AssertNear(At(-204, 220), "FFFBF3", "first tile");
        png.AssertNear(At(68, 150), "F7E3C4", "the third slot is empty");
        Assert.True(PixelsNear(png, At(-204, 100), 14, "6B3F16") > 15, "the first tile shows no amount");
        Assert.True(PixelsNear(png, At(-68, 100), 14, "6B3F16") > 15, "the second tile shows no amount");
    }

    [Fact]
    public void The_unlock_offer_shows_its_pitch_and_its_button_stores_the_unlock()
    {
        var scene = SceneOver("Common/Prefab/ViewHowUnlock");
        var (output, png) = Show("unlock", scene, 30);

        Assert.Empty(ProgramLog.Errors(output));
        png.AssertNear(At(-300, -560), "6A5033", "backdrop tinting the stage");
        png.AssertNear(At(-250, 250), "FFF4DE", "panel");
        png.AssertNear(At(0, 110 + 90), "FFE2B0", "the lock badge");
        // The button 380 x 110 units, its middle 100 units above the panel's bottom (330 below the middle).
        var button = At(100, -230);
        png.AssertNear((button.X + 20, button.Y + 30), "5DBB63", "the unlock button");
        Assert.True(PixelsNear(png, At(0, -66), 40, "8A5A2B") > 40, "the pitch shows no text");

        var (pressed, after) = Show("unlocked", scene, 30, $"10 press {button.X} {button.Y}\n12 release {button.X} {button.Y}\n");
        Assert.Contains("xxxxx click ad", pressed);
        Assert.Equal(1, (int)Prefs()["unlock_mode2_ad"]!["int"]!);
        after.AssertNear(At(-250, 250), "F7C98B", "the stage once the offer closed");
    }

    public void Dispose()
    {
        folder.Dispose();
        scenes.Dispose();
    }
}
