using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The program's first scene, the lobby, in a real window with a fresh data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-lobby-window-");

    public LobbyWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string DataDir => Path.Combine(folder.Path, "data");

    /// <summary>
    /// Window pixels of a point of the game's surface (720 x 1280 units, wider or taller to fill the window), given
    /// in units from an edge or the middle, with y counted upwards as the scene file does.
    /// </summary>
    private sealed record Screen(int Width, int Height)
    {
        // Narrower than 9:16 the surface matches the width, else the height.
        private float Scale => Width / (float)Height < 0.5625f ? Width / 720f : Height / 1280f;

        private (int X, int Y) At(float x, float y) => ((int)(x * Scale), (int)(Height - y * Scale));

        /// <summary>x from the middle, y from the bottom.</summary>
        public (int X, int Y) Bottom(float x, float y) => At(Width / 2f / Scale + x, y);

        /// <summary>x from the left edge, y from the bottom.</summary>
        public (int X, int Y) BottomLeft(float x, float y) => At(x, y);

        /// <summary>x from the left edge, y down from the top.</summary>
        public (int X, int Y) TopLeft(float x, float y) => At(x, Height / Scale - y);

        /// <summary>x from the right edge (negative), y down from the top.</summary>
        public (int X, int Y) TopRight(float x, float y) => At(Width / Scale + x, Height / Scale - y);

        /// <summary>x and y from the middle.</summary>
        public (int X, int Y) Middle(float x, float y) => At(Width / 2f / Scale + x, Height / 2f / Scale + y);
    }

    private (string Output, Png Shot) Run(Screen screen, string name, int frames, string? script = null)
    {
        var shot = Path.Combine(folder.Path, name + ".png");
        var args = new List<string>
        {
            "--data-dir", DataDir, "--backend", "none", "--size", $"{screen.Width}x{screen.Height}",
            "--frames", frames.ToString(), "--screenshot", shot,
        };
        if (script is not null)
        {
            var file = Path.Combine(folder.Path, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input-script", file]);
        }
        var output = DesktopProcess.RunWithoutErrors(TimeSpan.FromMinutes(2), display.Name, [.. args]);
        return (output, Png.Load(shot));
    }

    public static TheoryData<int, int> Screens => new()
    {
        { 540, 960 }, // 9:16
        { 1080, 1920 }, // 9:16, large
        { 540, 1170 }, // 9:19.5
        { 768, 1024 }, // 3:4
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_lobby_opens_first_and_shows_its_menu_and_a_press_on_play_starts_the_battle(int width, int height)
    {
        var screen = new Screen(width, height);
        var (output, lobby) = Run(screen, $"lobby-{width}x{height}", 20);

        Assert.DoesNotContain("Demo", output);
        Assert.Equal((width, height), (lobby.Width, lobby.Height));
        // The green play button and the yellow level button (left of their labels, below their gloss).
        lobby.AssertNear(screen.Bottom(-170, 262), "62C654", "play button", 30);
        lobby.AssertNear(screen.Bottom(-150, 125), "FFC83D", "level picker button", 30);
        // The side buttons' discs, the menu button and a tile of the logo.
        lobby.AssertNear(screen.BottomLeft(79 - 38, 462), "FFF6E6", "settings button", 30);
        lobby.AssertNear(screen.BottomLeft(79 - 38, 318), "FFF6E6", "seven-day login button", 30);
        lobby.AssertNear(screen.TopLeft(60 - 30, 62), "FFF6E6", "menu button", 30);
        lobby.AssertNear(screen.Middle(-252 - 25, 150 + 36 - 25), "FF8A3D", "logo tile", 30);
        // Before sign-in the ranking button and the profile bar are not drawn: the background shows there.
        var rank = screen.BottomLeft(79 - 38, 174);
        Assert.False(Png.Near(lobby.At(rank.X, rank.Y), "FFF6E6", 30), "the ranking button shows before sign-in");
        var profile = screen.TopLeft(220, 172);
        Assert.False(Png.Near(lobby.At(profile.X, profile.Y), "FFF6E6", 30), "the profile bar shows before sign-in");
        // Texts are drawn: "LEVEL 1" and the energy "10/10" in its pill.
        var (levelA, levelB) = (screen.Bottom(-180, 440), screen.Bottom(100, 400));
        Assert.True(lobby.DistinctColours(levelA.X, levelA.Y, levelB.X, levelB.Y) > 8, "the level label holds no text");
        var (energyA, energyB) = (screen.TopRight(-545, 48), screen.TopRight(-465, 76));
        Assert.True(lobby.DistinctColours(energyA.X, energyA.Y, energyB.X, energyB.Y) > 6, "the energy pill holds no text");

        // A press on play reaches the battle, which spends a point of energy.
        var play = screen.Bottom(0, 292);
        var (_, battle) = Run(screen, $"play-{width}x{height}", 40, $"10 press {play.X} {play.Y}\n12 release {play.X} {play.Y}\n");
        var prefs = JObject.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        Assert.Equal(9, (int)prefs["power_val"]!["int"]!);
        battle.AssertNear(screen.Bottom(0, 296), "FFF6E6", "the middle of the battle's letter ring", 30);
    }

    public void Dispose() => folder.Dispose();
}
