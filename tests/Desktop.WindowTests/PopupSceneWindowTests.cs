/*
 * Runs the game program in a real window over a scene built around one pop-up template, then
 * judges the picture it leaves. SceneOf wraps the template in a canvas and writes the scene. Show
 * adds an input script, runs the program to its end and loads the screenshot, whose pixels the
 * tests sample. The claim test also reads the prefs the run saved, so it must call Show first.
 */
using Newtonsoft.Json.Linq;
using static Quenzel.Desktop.WindowTests.Support.PopupPixels;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>
/// Pop-ups in a real window over a scene this test writes (a "Canvas" carrying the view's template, so the view
/// sets itself up and draws as when it opens): the confirm box, which no code opens, and a seven-day claim.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PopupSceneWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-popup-scene-");
    private readonly TestScenes scenes = new("PopupScenes");
    private static string ContentRoot => DesktopProcess.ContentRoot;

    public PopupSceneWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    /// <summary>Writes a scene whose "Canvas" holds the template, shown, and returns its scene path.</summary>
    private string SceneOf(string templatePath)
    {
        // The file name doubles as the pop-up's node name in the rewritten references: under
        // ConfirmBox, "a/b" becomes "Canvas/ConfirmBox/a/b". A path without a slash is taken
        // whole, as LastIndexOf then gives -1.
        var name = templatePath[(templatePath.LastIndexOf('/') + 1)..];
        var template = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot, "Features/Resources", templatePath + ".json")),
            new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
        template["active"] = true;
        // Node references in a scene begin with the root node's name.
        foreach (var reference in template.Descendants().OfType<JProperty>().Where(p => p.Name == "node").ToList())
            reference.Value = "Canvas/" + name + "/" + (string)reference.Value!;
        // Matching by height makes one unit 960 / 1280 = 0.75 window pixels in the 540x960 window
        // that Show asks for. The ground stretches over the whole canvas and is listed before the
        // pop-up.
        var scene = new JObject
        {
            ["nodes"] = new JArray(new JObject
            {
                ["name"] = "Canvas",
                ["components"] = new JArray(JObject.Parse("""{"type": "Canvas", "ReferenceResolution": [720, 1280], "MatchWidthOrHeight": 1}""")),
                ["children"] = new JArray(JObject.Parse("""{"name": "ground", "anchorMin": [0, 0], "anchorMax": [1, 1], "components": [{"type": "Image", "Color": "#F7C98B"}]}"""), template),
            }),
        };
        return scenes.Write(name, scene);
    }

    private Png Show(string templatePath, string script = "")
    {
        var name = templatePath[(templatePath.LastIndexOf('/') + 1)..];
        var shot = Path.Combine(folder.Path, name + ".png");
        var scriptFile = Path.Combine(folder.Path, name + ".txt");
        File.WriteAllText(scriptFile, "# presses inside the pop-up\n" + script);
        // The data folder lies inside this test's temporary folder, so saved prefs can be read
        // after the run and do not come from a player's own data.
        DesktopProcess.RunWithoutErrors(TimeSpan.FromMinutes(2), display.Name, "--scene", SceneOf(templatePath), "--data-dir", Path.Combine(folder.Path, "data"),
            "--backend", "none", "--size", "540x960", "--frames", "60", "--input-script", scriptFile, "--screenshot", shot);
        return Png.Load(shot);
    }

    [Fact]
    public void A_seven_day_claim_pressed_in_the_window_turns_its_button_into_a_tick()
    {
        // The press is the claim button's point (476, 942) in window pixels, counted from the top:
        // 476 * 0.75 = 357 and (1280 - 942) * 0.75 = 253.5, cut to 253.
        var after = Show(View7DaysLogin.path, "20 press 357 253\n22 release 357 253\n");
        Expect(after, "Day 1's tick", At(546 - 30, 942), "5DBB63");
        Expect(after, "Day 1's row where its button stood", At(476, 942), "FFE9C4");
        Expect(after, "Day 2's lock", At(574, 830), "C7B29A");
        var prefs = JObject.Parse(File.ReadAllText(Path.Combine(folder.Path, "data", "prefs.json")));
        Assert.Equal(0, (int)prefs["day7_total"]!["int"]!);
        Assert.Equal(20, (int)prefs["power_val"]!["int"]!);
    }

    [Fact]
    public void The_confirm_box_shows_its_two_buttons()
    {
        var png = Show(ConfirmBox.path);

        // Both points lie 222 units from the middle of the 720-unit surface, at x = 138 and x =
        // 582.
        Expect(png, "the cancel button", At(360 - 132 - 90, 470), "C7B29A");
        Expect(png, "the confirm button", At(360 + 132 + 90, 470), "5DBB63");
        ExpectText(png, "the title", At(240, 870), At(480, 800));
    }

    public void Dispose()
    {
        folder.Dispose();
        scenes.Dispose();
    }
}
