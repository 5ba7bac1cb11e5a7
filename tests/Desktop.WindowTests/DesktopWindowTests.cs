/*
 * Runs the program as a separate process and judges it by exit code, console text, saved
 * preferences and the pixels of a screenshot. Most tests go through RunDemo, which plays the demo
 * scene for a fixed number of frames and returns after exit, so the screenshot and preferences are
 * read only when complete. The closing test instead starts the game without a frame limit and ends
 * it from outside. Tests that must stop before a window opens pass a null display.
 */
using Newtonsoft.Json.Linq;
using Quenzel.Desktop.Demo;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The real program in a real window under Xvfb: drawing, scripted input, closing.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-window-");

    public DesktopWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string DataDir => Path.Combine(folder.Path, "data");
    private string Shot => Path.Combine(folder.Path, "shot.png");

    /// <summary>
    /// Throws when no preferences file was written, which fails the calling test. Call it after the
    /// program has exited.
    /// </summary>
    private JObject Prefs() => JObject.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));

    /// <summary>
    /// The extra options follow the common ones. Callers pass a frame count, since without one the
    /// game runs until something closes it.
    /// </summary>
    private (int Code, string Out, string Err) RunDemo(params string[] extra) =>
        DesktopProcess.Run(display.Name, ["--scene", DesktopHost.DemoScenePath, "--data-dir", DataDir, "--screenshot", Shot, .. extra]);

    [Fact]
    public void DrawsTheDemoSceneAndWritesAScreenshotOfTheLastFrame()
    {
        var (code, output, errors) = RunDemo("--frames", "15");
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("First frame drawn", output);
        var png = Png.Load(Shot);
        // No size is passed, so this is also the check of the default window size, and the pixel
        // positions below hold only for it.
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Background, card, the three dots, the rotated square's centre, the flag's stripes, the button.
        (int X, int Y, string Hex)[] expected =
        [
            (15, 15, "1B2A4A"), (70, 260, "F4E9D8"), (150, 330, "D63B3B"), (270, 330, "F2C12E"), (390, 330, "2E86D6"),
            (160, 460, "7A4FC9"), (330, 418, "EF2B3D"), (330, 460, "FFFFFF"), (130, 680, "3FA34D"),
        ];
        foreach (var (x, y, hex) in expected)
            Assert.True(Png.Near(png.At(x, y), hex, 24), $"pixel ({x}, {y}) is {png.At(x, y)}, expected #{hex}");
        // The title's text is drawn: white glyph pixels and smooth edges between them and the background.
        Assert.True(png.DistinctColours(150, 60, 390, 120) > 20, "the title area holds no text");
        // Circle edges fade over a pixel rather than stepping from dot to card colour.
        Assert.True(png.DistinctColours(105, 285, 195, 375) > 6, "the red dot's edge is not smoothed");
    }

    [Fact]
    public void ScriptedClickOnTheButtonChangesItAndWritesAPreference()
    {
        var script = Path.Combine(folder.Path, "click.txt");
        // Each line is a frame number, an action and a window pixel. The release lands 2 pixels
        // right and 1 down from the press, so a slight move must still count as a tap. All of it
        // happens by frame 10, leaving frames before the screenshot at 15 for the button to
        // change.
        File.WriteAllText(script, "# press and release over the button\n8 press 270 680\n9 move 272 681\n10 release 272 681\n");
        var (code, output, errors) = RunDemo("--frames", "15", "--input-script", script);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("Demo button tapped (1)", output);
        var png = Png.Load(Shot);
        // The same pixel is 3FA34D in the test without a click, so orange here can only come from
        // the tap.
        Assert.True(Png.Near(png.At(130, 680), "E8772E", 24), $"button pixel is {png.At(130, 680)}, expected orange");
        Assert.Equal(1, (int)Prefs()[DemoScene.TapsKey]!["int"]!);
    }

    [Theory]
    [InlineData("window-close")]
    [InlineData("sigterm")]
    [InlineData("sighup")]
    public void ClosingRaisesQuitSavesPreferencesAndExitsZero(string how)
    {
        // Start rather than RunDemo, because the test has to act while the game is still running.
        using var p = DesktopProcess.Start(display.Name, "--scene", DesktopHost.DemoScenePath, "--data-dir", DataDir);
        // Closing before the first frame would test start-up instead. The poll gives up after 30
        // seconds without failing, so that the assertion after it can report what the program
        // printed.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!p.Output.Contains("First frame drawn") && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(p.Output.Contains("First frame drawn"), "the window never drew:\n" + p.Output + p.Errors);
        // The window is found by its title and asked to close through X11; the other two cases
        // signal the process. Whichever way is used, the quit must be counted exactly once.
        if (how == "window-close") Assert.True(X11Close.Request(display.Name, DesktopHost.WindowTitle), "no window titled Quenzel");
        else p.Signal(how == "sighup" ? Signals.SigHup : Signals.SigTerm);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, (int)Prefs()[DemoScene.QuitsKey]!["int"]!);
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithCodeTwo()
    {
        // A null display stands for a session with none; the frame limit keeps the run short
        // should a window open after all.
        var (code, output, errors) = DesktopProcess.Run(null, "--data-dir", DataDir, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("needs a display", errors);
        Assert.DoesNotContain("First frame", output);
    }

    [Fact]
    public void WithoutASoundCardOneLineSaysSoundIsOffAndTheSoundLibraryPrintsNothing()
    {
        // The fixture starts the program with a default sound device on a card that is not there.
        var (code, output, errors) = RunDemo("--frames", "2");
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        // Both streams are searched together, so the notice may come on either but must appear
        // once in all.
        var lines = (output + errors).Split('\n');
        Assert.Single(lines, l => l.Contains("sound is off", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingSceneGivenOnTheCommandLineFailsWithItsName()
    {
        // The display and other options are valid, leaving the scene name as the one cause of
        // failure.
        var (code, output, _) = DesktopProcess.Run(display.Name, "--scene", "Games/Nowhere/Scene", "--data-dir", DataDir, "--frames", "1");
        Assert.Equal(1, code);
        Assert.Contains("Games/Nowhere/Scene", output);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        // With no display given, this also shows that help is answered before a display is needed.
        var (code, output, _) = DesktopProcess.Run(null, "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--scene", "--data-dir", "--backend", "--size", "--frames", "--screenshot", "--input-script" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "wide")]
    [InlineData("--backend", "ftp://example.test")]
    [InlineData("--frames", "0")]
    public void InvalidOptionValuesAreRefusedBeforeAWindowOpens(string option, string value)
    {
        var (code, _, errors) = DesktopProcess.Run(null, option, value);
        Assert.NotEqual(0, code);
        // Code 2 is what a missing display gives. As none is given here, any other non-zero code
        // shows that the value was refused before the display was looked for.
        Assert.NotEqual(2, code);
        Assert.False(string.IsNullOrWhiteSpace(errors));
    }

    public void Dispose() => folder.Dispose();
}
