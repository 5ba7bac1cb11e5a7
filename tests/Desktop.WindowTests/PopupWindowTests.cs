using Kalmoro;
using static Quenzel.Desktop.WindowTests.Support.PopupPixels;
using Quenzel.Engine;
using Quenzel.TestSupport;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The lobby's pop-ups in a real window: each opened by a scripted click on its lobby button.</summary>
[Collection(WindowCollection.Name)]
public sealed class PopupWindowTests : IDisposable
{
    // The lobby's buttons: the left panel's column (its middle 79 units from the left edge), the energy bar's plus
    // button near the top and the profile bar under the top bar (shown once signed in).
    private static readonly (int X, int Y) SettingsButton = At(79, 444);
    private static readonly (int X, int Y) LoginButton = At(79, 300);
    private static readonly (int X, int Y) RankButton = At(79, 156);
    private static readonly (int X, int Y) EnergyButton = At(294, 1218);
    private static readonly (int X, int Y) ProfileBar = At(185, 1086);

    // Frames before the click: long enough for the embedded backend's sign-in, which shows the profile bar and
    // the ranking button.
    private const int SignedInFrame = 180;

    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-popup-window-");

    public PopupWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string DataDir => Path.Combine(folder.Path, "data");

    private static string Tap(int frame, (int X, int Y) at) => $"{frame} press {at.X} {at.Y}\n{frame + 2} release {at.X} {at.Y}\n";

    private (string Output, Png Shot) OpenFromLobby(string name, (int X, int Y) button, int clickFrame, string then = "", int frames = 60)
    {
        var shot = Path.Combine(folder.Path, name + ".png");
        var script = Path.Combine(folder.Path, name + ".txt");
        File.WriteAllText(script, "# press the lobby's button, then what the test does in the pop-up\n" + Tap(clickFrame, button) + then);
        var output = DesktopProcess.RunWithoutErrors(TimeSpan.FromMinutes(2), display.Name, "--data-dir", DataDir, "--size", "540x960", "--frames", (clickFrame + frames).ToString(),
            "--input-script", script, "--screenshot", shot);
        return (output, Png.Load(shot));
    }

    [Fact]
    public void The_settings_open_with_their_sliders_switches_and_info_buttons()
    {
        var (_, png) = OpenFromLobby("settings", SettingsButton, 40);

        Expect(png, "the title ribbon", At(100, 1007), "FFE9C4");
        ExpectText(png, "the title", At(240, 1040), At(480, 975));
        Expect(png, "the music slider's fill", At(420, 878), "F06C9B");
        Expect(png, "the notification switch (on)", At(480, 634), "5DBB63");
        Expect(png, "the help button", At(179, 350), "FF8A3D");
        Expect(png, "the panel", At(360, 420), "FFF4DE");
    }

    [Fact]
    public void The_seven_day_reward_opens_with_Day_1_to_claim_and_the_rest_locked()
    {
        var (_, png) = OpenFromLobby("seven-day", LoginButton, 40);

        Expect(png, "Day 1's row", At(80, 942), "FFE9C4");
        Expect(png, "Day 1's claim button", At(476, 942), "5DBB63");
        Expect(png, "Day 2's lock", At(574, 830), "C7B29A");
        ExpectText(png, "Day 1's name", At(180, 965), At(280, 920));
    }

    [Fact]
    public void The_energy_offer_opens_from_the_energy_bar()
    {
        var (output, png) = OpenFromLobby("energy", EnergyButton, 40);

        Assert.Contains("click Energy", output);
        Expect(png, "the ad button", At(470, 416), "5DBB63");
        Expect(png, "the energy glow", At(360, 800), "FFE2B0");
        ExpectText(png, "the offer's text", At(100, 450), At(620, 370));
    }

    [Fact]
    public void The_ranking_opens_after_sign_in_with_the_World_tab_and_the_backends_players()
    {
        Seed(("Ann", "US", 7), ("Kenji", "JP", 5));
        var (_, png) = OpenFromLobby("ranking", RankButton, SignedInFrame);

        Expect(png, "the World tab (selected)", At(80, 1014), "FF8A3D");
        Expect(png, "the Local tab", At(280, 1014), "EBD3AE");
        Expect(png, "the first row", At(80, 912), "FFE9C4");
        Expect(png, "the second row", At(80, 810), "FFE9C4");
        ExpectText(png, "the first row's flag", At(178, 930), At(242, 894));
        ExpectText(png, "the first row's name", At(270, 935), At(480, 890));
    }

    [Fact]
    public void The_profile_opens_from_the_profile_bar_with_the_signed_in_name()
    {
        var (output, png) = OpenFromLobby("profile", ProfileBar, SignedInFrame);

        Assert.Contains("click profile", output);
        Expect(png, "the name field", At(90, 800), "FFE9C4");
        ExpectText(png, "the name", At(110, 770), At(420, 700));
        ExpectText(png, "the player id", At(110, 620), At(420, 550));
        Expect(png, "the edit button", At(608 - 28, 735), "FF8A3D");
    }

    [Fact]
    public void A_name_typed_into_the_profiles_input_is_sent_and_the_toast_confirms_it()
    {
        const int f = SignedInFrame;
        var then = Tap(f + 30, At(578, 735)) + Tap(f + 50, At(360, 798)) + $"{f + 60} text Dana\n" + Tap(f + 70, At(360, 650));
        // The toast rises over the name field for 2.5 s after the answer, which comes after a varying wait: the
        // shot is taken once it has gone.
        var (output, png) = OpenFromLobby("rename", ProfileBar, f, then, frames: 70 + 60 + 150 + 20);

        Assert.Contains("inputName:Dana", output);
        // The backend took the name: the profile was drawn again after the change and the input has closed.
        Assert.Equal(2, output.Split('\n').Count(l => l.Trim() == "AccountProfile name:False"));
        Expect(png, "the name field", At(90, 800), "FFE9C4");
    }

    [Fact]
    public void The_longest_name_fits_the_lobbys_profile_bar_readably()
    {
        // Sixteen of the widest letter: the longest name the backend takes. The profile is closed again after the change.
        const int f = SignedInFrame;
        var close = At(625, 1040);
        var then = Tap(f + 30, At(578, 735)) + Tap(f + 50, At(360, 798)) + $"{f + 60} text WWWWWWWWWWWWWWWW\n" + Tap(f + 70, At(360, 650))
                   + Tap(f + 110, close);
        var (output, png) = OpenFromLobby("long-name", ProfileBar, f, then, frames: 150);
        Assert.Contains("inputName:WWWWWWWWWWWWWWWW", output);

        // The bar's middle line from the avatar on: the name's dark letters, then the orange badge.
        var (left, from) = At(108, 1128 - 10);
        var (_, to) = At(0, 1044 + 10);
        int lastLetter = -1, badge = int.MaxValue, rows = 0;
        for (var y = from; y <= to; y++)
        {
            var inRow = false;
            for (var x = left; x < png.Width / 2 + 100; x++)
            {
                var seen = png.At(x, y);
                if (Png.Near(seen, "FF8A3D", 24)) badge = Math.Min(badge, x);
                else if (Png.Near(seen, "6B3F16", 60) && x < badge) (lastLetter, inRow) = (Math.Max(lastLetter, x), true);
            }
            if (inRow) rows++;
        }
        Assert.True(lastLetter >= 0 && badge < int.MaxValue, $"no name ({lastLetter}) or no badge ({badge}) in the bar");
        Assert.True(lastLetter < badge - 2, $"the name runs to {lastLetter}, into the badge at {badge}");
        // Letters of at least 20 units on the 720-unit surface: capitals 9 window pixels tall here.
        Assert.True(rows >= 9, $"the name is {rows} pixels tall");
    }

    /// <summary>Puts players on leaderboard 3 of the backend database the program will serve from its data folder.</summary>
    private void Seed(params (string Name, string Country, double Score)[] players)
    {
        foreach (var (name, country, score) in players)
        {
            var backend = Backend.Start(folder: DataDir, country: country);
            try
            {
                using var host = new HeadlessHost();
                Sdk.Start(host, backend.BaseUrl, debug: false);
                host.SignIn();
                host.Await(() => UserManager.Instance.SetName(name));
                host.Await(() => KalmoroSdk.Instance.LeaderboardSubmitScore(3, score));
            }
            finally
            {
                backend.Stop();
            }
        }
    }

    public void Dispose() => folder.Dispose();
}
