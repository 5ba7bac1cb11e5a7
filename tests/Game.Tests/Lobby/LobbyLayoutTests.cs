/*
 * Measures the loaded lobby by geometry instead of by picture. The Lobby helper seeds large saved
 * numbers, loads the scene at the given screen size and switches on the parts that are otherwise
 * hidden until sign-in. One test compares the rectangles of the listed parts with the screen and
 * with each other, the other estimates the width of label texts from their length and font size.
 * Both gather their findings in a list and assert once at the end, so a single failing run names
 * all the faults for that screen.
 */
using System.Globalization;
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>
/// The lobby's layout on 9:16, 9:19.5 and 3:4 screens, signed in and with long numbers and a long name: its parts
/// stay on the screen and apart, and every text fits its box. Rectangles are compared in the lobby's space.
/// </summary>
public class LobbyLayoutTests
{

    // Wider than the game font's widest capitals and digits, so a text that fits here fits on screen.
    private const float EmPerChar = 0.64f;

    /// <summary>
    /// The sizes exercise both ways the canvas fits a screen: 540 x 1170 is narrower than 9:16 and
    /// follows the width, the others follow the height.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 540, 960 }, // 9:16
        { 1080, 1920 }, // 9:16
        { 540, 1170 }, // 9:19.5
        { 768, 1024 }, // 3:4
    };

    private static readonly string[] Parts =
    [
        "Topbar/Button_Menu", "Topbar/Group_ResourceBar/Energy", "Topbar/Group_ResourceBar/Energy/Time",
        "Topbar/Group_ResourceBar/Energy/icon", "Topbar/Group_ResourceBar/Coin", "Topbar/Group_ResourceBar/Coin/icon",
        "Topbar/Group_ResourceBar/Gem", "Topbar/Group_ResourceBar/Gem/icon", "profile_bar", "logo", "highest_score",
        "power_bar", "ButtonGreen", "ButtonYellow", "LeftPanel/BtnSetting", "LeftPanel/BtnLogin", "LeftPanel/BtnRank",
    ];

    private static LobbyHost Lobby(int width, int height)
    {
        // The seeds must be in place before the scene loads. 8 points are fewer than the full 10,
        // so the energy countdown has a reason to show.
        var lobby = new LobbyHost(width, height, beforeLoad: () =>
        {
            Prefs.SetInt(GameRound.MaxLevelKey, 318);
            Prefs.SetInt(PlayerData.PowerKey, 8);
            Prefs.SetString(PlayerData.PowerRecoverTimeKey, HeadlessHost.DefaultStart.DateTime.ToString("G", CultureInfo.CurrentCulture));
            Prefs.SetInt(PlayerData.CoinKey, 99999);
            Prefs.SetInt(PlayerData.JewelKey, 99999);
        });
        // As after sign-in, with a long display name.
        lobby.Find("profile_bar").SetActive(true);
        lobby.Find("LeftPanel/BtnRank").SetActive(true);
        lobby.Find("profile_bar/Text_Name").GetComponent<Label>()!.Text = "Player12345678";
        lobby.Host.Step();
        return lobby;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_part_stays_on_the_screen_and_apart_from_the_others(int width, int height)
    {
        using var lobby = Lobby(width, height);
        var root = lobby.Lobby.Node;
        // Converting all the rectangles into the root's space makes parts under different parents
        // comparable.
        var rects = Parts.ToDictionary(p => p, p => Layout.RectIn(lobby.Find(p), root));
        var faults = new List<string>();

        foreach (var (a, ra) in rects)
        {
            if (!Layout.Inside(ra, root.Rect)) faults.Add($"{a} {Layout.Show(ra)} leaves the screen {Layout.Show(root.Rect)}");
            // The ordinal comparison lets a pair through in one order only and drops a part paired
            // with itself. The added "/" limits the parent exemption to real path descendants, so
            // Energy/Time is not held against Energy but is still held against Energy/icon.
            foreach (var (b, rb) in rects)
            {
                // A pill's icon and countdown stand out of their own pill.
                if (string.CompareOrdinal(a, b) >= 0 || a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal)) continue;
                if (Layout.Overlap(ra, rb)) faults.Add($"{a} {Layout.Show(ra)} overlaps {b} {Layout.Show(rb)}");
            }
        }

        Assert.True(faults.Count == 0, $"on {width} x {height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box(int width, int height)
    {
        using var lobby = Lobby(width, height);
        var faults = new List<string>();

        foreach (var label in lobby.Lobby.Node.GetComponentsInChildren<Label>())
        {
            var box = label.Node.Rect;
            // A shrinking label is measured at its smallest size, the best it can do. "LEVEL 319"
            // at size 40 would need 9 * 40 * 0.64 = 230.4 units of width.
            var size = label.ShrinkToFit ? label.MinFontSize : label.FontSize;
            var textWidth = label.Text.Length * size * EmPerChar;
            if (textWidth > box.Width + Layout.Tolerance || size > box.Height + Layout.Tolerance)
                faults.Add($"\"{label.Text}\" at {size:0.#} in {label.Node} needs {textWidth:0.#} x {size:0.#}, its box is {box.Width:0.#} x {box.Height:0.#}");
            // A label too wide at its full size passes only if its minimum is 12 or more, whatever
            // size it would settle at.
            if (label.ShrinkToFit && label.Text.Length * label.FontSize * EmPerChar > box.Width && label.MinFontSize < 12)
                faults.Add($"\"{label.Text}\" in {label.Node} would shrink below a readable size");
        }

        // These two prove that the long values reached the labels; without them the fit check
        // could pass on short texts. Saved progress 318 reads as level 319.
        Assert.Contains(lobby.Lobby.Node.GetComponentsInChildren<Label>(), l => l.Text == "99999");
        Assert.Contains(lobby.Lobby.Node.GetComponentsInChildren<Label>(), l => l.Text == "LEVEL 319");
        Assert.True(faults.Count == 0, $"on {width} x {height}:\n" + string.Join("\n", faults));
    }
}
