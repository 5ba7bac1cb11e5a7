/*
 * Checks how command-line text becomes DesktopOptions, from the separate size and backend parsers
 * up to a full command line and its defaults. Parsers return false on bad input instead of
 * throwing. The data folder and display rules take the platform and an environment lookup as
 * arguments, so their cases run alike on any system without touching real variables.
 */
using Quenzel.Desktop.Hosting;
using Quenzel.Desktop.Options;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class OptionsTests
{
    /// <summary>
    /// The separator may be x, X or an asterisk, and blanks around the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData(" 720X1280 ", 720, 1280)]
    [InlineData("800*600", 800, 600)]
    public void SizesParse(string text, int w, int h)
    {
        Assert.True(OptionParsers.TryParseSize(text, out var width, out var height, out _));
        Assert.Equal((w, h), (width, height));
    }

    /// <summary>
    /// Besides malformed text, well-formed sizes can fail on range: 10x10 is too small and 99999
    /// too large. The reason quotes the text that was refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("540")]
    [InlineData("540x")]
    [InlineData("-540x960")]
    [InlineData("10x10")]
    [InlineData("540x99999")]
    [InlineData("1x2x3")]
    public void BadSizesAreRefusedWithAReason(string text)
    {
        Assert.False(OptionParsers.TryParseSize(text, out _, out _, out var error));
        Assert.Contains(text.Trim(), error);
    }

    /// <summary>
    /// Keywords are matched without regard to case and carry no URL. Plain http is accepted here
    /// for loopback hosts, and https for a remote one.
    /// </summary>
    [Theory]
    [InlineData("embedded", BackendKind.Embedded, null)]
    [InlineData("NONE", BackendKind.None, null)]
    [InlineData("http://127.0.0.1:5080/", BackendKind.Url, "http://127.0.0.1:5080/")]
    [InlineData("https://api.example.test/v1", BackendKind.Url, "https://api.example.test/v1")]
    [InlineData("http://localhost:5080/", BackendKind.Url, "http://localhost:5080/")]
    public void BackendsParse(string text, BackendKind kind, string? url)
    {
        Assert.True(OptionParsers.TryParseBackend(text, out var choice, out _));
        Assert.Equal(kind, choice.Kind);
        Assert.Equal(url, choice.Url?.ToString());
    }

    /// <summary>
    /// A remote host over plain http is refused, as are other schemes. System.Uri reads
    /// localhost:5000 as a URI whose scheme is localhost, so it is not an http address either.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("localhost:5000")]
    [InlineData("http://api.example.test/")]
    [InlineData("")]
    public void BadBackendsAreRefused(string text) => Assert.False(OptionParsers.TryParseBackend(text, out _, out _));

    [Fact]
    public void CommandLineMapsEveryOption()
    {
        using var folder = new TempFolder();
        // This path is absolute and the file exists, so it comes back unchanged, whereas the
        // relative screenshot and script paths below are expanded against the current directory.
        var config = Path.Combine(folder.Path, "config.json");
        File.WriteAllText(config, "{}");
        var cl = new DesktopCommandLine();
        var result = cl.Parse(["--scene", "Games/Quenzel/Scenes/Battle", "--data-dir", "/tmp/q", "--backend", "none", "--size", "600x800",
            "--frames", "5", "--screenshot", "shot.png", "--input-script", "in.txt", "--level", "3", "--backend-config", config,
            "--install-referrer", "utm_source=desk", "--deep-link", "https://quenzel.example/open", "--attribution-data", "{\"~channel\":\"web\"}"]);
        Assert.Empty(result.Errors);
        var o = cl.ToOptions(result);
        Assert.Equal("Games/Quenzel/Scenes/Battle", o.Scene);
        Assert.Equal("/tmp/q", o.DataDirectory);
        Assert.Equal(BackendKind.None, o.Backend.Kind);
        Assert.Equal((600, 800), (o.Width, o.Height));
        Assert.Equal(5, o.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("in.txt"), o.InputScriptPath);
        Assert.Equal(3, o.Level);
        Assert.Equal(config, o.BackendConfigPath);
        // Compares by value, so a service option that was set without being listed here would fail
        // the test too.
        Assert.Equal(new ServiceOptions
        {
            InstallReferrer = "utm_source=desk",
            DeepLink = "https://quenzel.example/open",
            AttributionData = "{\"~channel\":\"web\"}",
        }, o.Services);
    }

    [Fact]
    public void CommandLineDefaults()
    {
        var cl = new DesktopCommandLine();
        var o = cl.ToOptions(cl.Parse([]));
        Assert.Null(o.Scene);
        Assert.Equal(DataFolder.Default(), o.DataDirectory);
        Assert.Equal(BackendKind.Embedded, o.Backend.Kind);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.Level);
        Assert.Equal(new ServiceOptions(), o.Services);
    }

    /// <summary>
    /// XDG_DATA_HOME counts on Linux when it holds an absolute path. Unset, empty or relative
    /// values fall back to .local/share under the home folder; off Linux the variable is ignored in
    /// favour of the local application data folder.
    /// </summary>
    [Theory]
    [InlineData(true, "/data/xdg", "/data/xdg/Quenzel")]
    [InlineData(true, null, "/home/ann/.local/share/Quenzel")]
    [InlineData(true, "", "/home/ann/.local/share/Quenzel")]
    [InlineData(true, "relative/dir", "/home/ann/.local/share/Quenzel")]
    [InlineData(false, "/data/xdg", "/appdata/local/Quenzel")]
    public void DataFolderFollowsThePlatform(bool linux, string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(linux, k => k == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/appdata/local"));

    /// <summary>
    /// On Linux either variable is enough, and an empty one counts as unset. Elsewhere a display is
    /// taken for granted.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void DisplayIsNeededOnLinuxOnly(bool linux, string? x11, string? wayland, bool expected) =>
        Assert.Equal(expected, DisplayCheck.HasDisplay(linux, k => k == "DISPLAY" ? x11 : k == "WAYLAND_DISPLAY" ? wayland : null));
}
