/*
 * Drives the level picker through real clicks and checks its pages, the look of its slots, its
 * sounds and its layout. The nested Picker builds the view from its prefab under a canvas, with a
 * chosen number of levels and a chosen unlocked level, and gives the tests short ways to read
 * slots and press buttons. The last test uses the lobby's own button instead, to check the way in
 * from there. A slot node is named after its zero-based level index, while its label shows that
 * index plus one.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;
using static Quenzel.Game.Tests.Support.Layout;

namespace Quenzel.Game.Tests.Puzzle;

public class LevelPickerTests
{
    /// <summary>A picker made from its template under a drawing surface, as the lobby makes it, and shown.</summary>
    private sealed class Picker : IDisposable
    {
        /// <summary>
        /// The level file and the unlocked level are in place before the view is made, and the
        /// canvas is scaled before the template is instantiated under it. The closing step lets the
        /// shown picker settle before a test reads it.
        /// </summary>
        public Picker(int levels, int unlocked = 0, int width = 720, int height = 1280)
        {
            Host = new HeadlessHost(width: width, height: height, contentRoot: PuzzleContent.WithLevels(FixtureLevels.Many(levels)));
            Prefs.SetInt(GameRound.MaxLevelKey, unlocked);
            Scenes.Load(PuzzleContent.EmptyScene);
            Host.Step();
            var surface = Scenes.ActiveScene.RootNodes[0];
            var canvas = surface.AddComponent<Canvas>();
            canvas.ReferenceResolution = new Vector2(720, 1280);
            FitAsTheGameDoes(canvas, width, height);
            var template = Resources.Load<Node>("Common/Prefab/ViewStageList")!;
            View = Node.Instantiate(template, surface).GetComponent<ViewStageList>()!;
            // Hiding first makes show() open a hidden picker, whatever state the template was
            // saved in.
            View.hide();
            View.show();
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public ViewStageList View { get; }
        public Node List => View.Node.Find("inner/list")!;
        /// <summary>
        /// A short last page keeps all 30 slot nodes and hides the spare ones, so tests must count
        /// the active nodes and not the children.
        /// </summary>
        public List<Node> Shown => List.Children.Where(s => s.ActiveSelf).ToList();

        /// <summary>
        /// Each look has its own number label, so the caller names the look whose label it wants.
        /// </summary>
        public static string Number(Node slot, string look) => slot.Find(look + "/Corner/Text_Day")!.GetComponent<Label>()!.Text;

        /// <summary>
        /// Single throws when no look or more than one is active, so reading the look also checks
        /// that exactly one is shown.
        /// </summary>
        public static string Look(Node slot) =>
            new[] { ViewStageList.LockLook, ViewStageList.UnlockedLook, ViewStageList.ActiveLook }.Single(l => slot.Find(l)!.ActiveSelf);

        public bool PrevDisabled => View.Node.Find("inner/btn_prev/BG/bg_un")!.ActiveSelf;
        public bool NextDisabled => View.Node.Find("inner/btn_next/BG/bg_un")!.ActiveSelf;

        public void Click(string path)
        {
            Host.Click(View.Node.Find(path)!);
            Host.Step();
        }

        /// <summary>
        /// Compares only the end of the clip name, so a folder in front of the effect's name does
        /// not matter.
        /// </summary>
        public int Sounds(string effect) => Host.Audio.Played.Count(p => p.Clip.Name.EndsWith(effect, StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Sixty_five_levels_make_three_pages_and_the_third_shows_61_to_65_in_its_first_five_slots()
    {
        using var p = new Picker(65);
        // 30 + 30 + 5 levels fill three pages, with currPageIndex running from 0 to 2.
        Assert.Equal(3, p.View.maxPage);
        Assert.Equal(30, p.List.ChildCount);
        Assert.Equal(30, p.Shown.Count);
        Assert.True(p.PrevDisabled);
        Assert.False(p.NextDisabled);

        p.Click("inner/btn_next");
        p.Click("inner/btn_next");

        Assert.Equal(2, p.View.currPageIndex);
        Assert.Equal("3 / 3", p.View.Node.Find("inner/page")!.GetComponent<Label>()!.Text);
        // Nothing beyond level index 0 is unlocked, so these slots all wear the locked look.
        Assert.Equal(["61", "62", "63", "64", "65"], p.Shown.Select(s => Picker.Number(s, ViewStageList.LockLook)));
        Assert.Equal(["60", "61", "62", "63", "64"], p.Shown.Select(s => s.Name));
        Assert.False(p.PrevDisabled);
        Assert.True(p.NextDisabled);
        Assert.Equal(2, p.Sounds(SoundRes.click_btn));

        // On the last page the press is refused: the page stays and the miss sound plays in place
        // of the click.
        p.Click("inner/btn_next");
        Assert.Equal(2, p.View.currPageIndex);
        Assert.Equal(1, p.Sounds(SoundRes.b_miss));
    }

    [Fact]
    public void Exactly_thirty_levels_make_one_page_whose_page_buttons_are_both_refused()
    {
        // The boundary case: 30 levels fill the page exactly, and a count of 30 / 30 + 1 would
        // wrongly add an empty second page.
        using var p = new Picker(30);

        p.Click("inner/btn_prev");
        p.Click("inner/btn_next");

        Assert.Equal(1, p.View.maxPage);
        Assert.True(p.PrevDisabled && p.NextDisabled);
        Assert.Equal(0, p.View.currPageIndex);
        Assert.Equal(2, p.Sounds(SoundRes.b_miss));
        Assert.Equal(30, p.Shown.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(40, 39)] // every level won: the last one keeps the active look
    public void Slots_below_the_highest_unlocked_level_look_unlocked_it_active_and_those_above_locked(int unlocked, int active)
    {
        using var p = new Picker(40, unlocked);
        // Only one page of slots is shown at a time, so an active level of 30 or more needs the
        // second page. For 39 that page holds slots 30 to 39.
        if (active >= 30) p.Click("inner/btn_next");

        foreach (var slot in p.Shown)
        {
            var level = int.Parse(slot.Name, System.Globalization.CultureInfo.InvariantCulture);
            var expected = level < active ? ViewStageList.UnlockedLook : level == active ? ViewStageList.ActiveLook : ViewStageList.LockLook;
            Assert.Equal(expected, Picker.Look(slot));
            // The two hidden looks must carry the right number as well, not just the visible one.
            Assert.All([ViewStageList.LockLook, ViewStageList.UnlockedLook, ViewStageList.ActiveLook],
                look => Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Picker.Number(slot, look)));
        }
    }

    [Fact]
    public void A_locked_slot_is_refused_and_an_unlocked_one_starts_its_level_in_the_battle()
    {
        // With 2 unlocked, slots 0 and 1 look unlocked, 2 is active and 3 is the first locked one.
        // On the first page the child position equals the level index.
        using var p = new Picker(40, unlocked: 2);

        p.Host.Click(p.List.GetChild(3));
        p.Host.Step();
        Assert.Equal(1, p.Sounds(SoundRes.b_miss));
        Assert.Equal(PuzzleContent.EmptyScene, Scenes.ActiveScene.Path);

        p.Host.Click(p.List.GetChild(1));
        // The click asks for a scene change, so the battle is looked up only after two more steps.
        p.Host.Step(2);

        Assert.Equal(1, GameRound.currLevelIndex);
        Assert.Equal(SceneBattle.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(1, Scenes.FindFirstOfType<SceneBattle>()!.currLevelData!.lvIndex);
    }

    [Fact]
    public void Back_hides_the_picker_and_showing_it_again_keeps_the_page()
    {
        using var p = new Picker(65);
        p.Click("inner/btn_next");

        p.Click("btn_back");
        Assert.False(p.View.Node.ActiveSelf);
        p.View.show();
        p.Host.Step();

        Assert.True(p.View.Node.ActiveSelf);
        Assert.Equal(1, p.View.currPageIndex);
        // The second page starts at 1 * 30 + 1 = 31.
        Assert.Equal("31", Picker.Number(p.Shown[0], ViewStageList.LockLook));
        // Showing the picker again must reuse its slots; adding a new set would leave 60 children.
        Assert.Equal(30, p.List.ChildCount);
    }

    [Theory]
    [MemberData(nameof(PopUpScreens), MemberType = typeof(Layout))]
    public void The_panel_its_slots_and_buttons_stay_on_the_screen_and_apart(int width, int height)
    {
        using var p = new Picker(40, unlocked: 3, width: width, height: height);
        var root = p.View.Node;
        var inner = root.Find("inner")!;
        // All rectangles are measured in the root's space so that they can be compared, and the
        // keys name the pieces in the failure message.
        var pieces = new Dictionary<string, RectF>
        {
            ["title"] = RectIn(inner.Find("title")!, root),
            ["page"] = RectIn(inner.Find("page")!, root),
            ["previous"] = RectIn(inner.Find("btn_prev")!, root),
            ["next"] = RectIn(inner.Find("btn_next")!, root),
        };
        foreach (var slot in p.Shown) pieces["slot " + slot.Name] = RectIn(slot, root);

        // Two rounds: the pieces against the panel, then the panel and the back button, which lies
        // outside it, against the screen.
        var faults = Faults(pieces, RectIn(inner, root), "panel");
        faults.AddRange(Faults(new Dictionary<string, RectF> { ["panel"] = RectIn(inner, root), ["back"] = RectIn(root.Find("btn_back")!, root) },
            root.Rect, "screen"));

        Assert.True(faults.Count == 0, $"on {width} x {height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(PopUpScreens), MemberType = typeof(Layout))]
    public void The_lobbys_level_button_shows_the_picker_over_the_whole_lobby_and_its_first_slot_plays_level_one(int width, int height)
    {
        using var lobby = new Lobby.LobbyHost(width, height);

        lobby.Click("ButtonYellow");
        lobby.Host.Step();

        var picker = Scenes.FindFirstOfType<ViewStageList>()!.Node;
        Assert.True(picker.ActiveInHierarchy);
        // Scale one together with the lobby's own size means the picker covers the lobby without
        // being stretched.
        Assert.Equal(Vector3.One, picker.LocalScale);
        Assert.Equal(lobby.Lobby.Node.Size, picker.Size);
        var first = picker.Find("inner/list")!.GetChild(0);
        Assert.True(Inside(RectIn(first, lobby.Lobby.Node), lobby.Lobby.Node.Rect));

        lobby.Host.Click(first);
        lobby.Host.Step(2);
        Assert.Equal(SceneBattle.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(0, GameRound.currLevelIndex);
    }
}
