/*
 * Drives the settings popup through real pointer and click input and checks what reaches Prefs,
 * SettingsData, the audio manager, the log and the player's energy. Each test calls Open for a new
 * stage with the popup already showing, then finds rows by name under the shared group path.
 * SliderOf and SwitchOf look their nodes up again on each call, so they report the state at that
 * moment. Several tests also check for silence, since sounds, toasts and log lines are part of the
 * expected behaviour.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

public class SettingsViewTests
{
    private const string Click = "bubble_effect_04";
    private const string Group = ViewSettings.GroupPath;

    /// <summary>
    /// The stage passes to the caller, which must dispose it; the tests do so with a discarded
    /// using variable, because a tuple cannot itself be disposed.
    /// </summary>
    private static (PopupStage Stage, ViewSettings View) Open()
    {
        var stage = new PopupStage();
        return (stage, stage.Open<ViewSettings>(ViewSettings.path));
    }

    private static Node Title(ViewSettings view) => view.Node.Find(ViewSettings.TitlePath)!;

    private static Slider SliderOf(ViewSettings view, string row) =>
        view.InnerRect!.Find(Group + "/" + row + "/Slider_Handle_Pink")!.GetComponent<Slider>()!;

    /// <summary>
    /// Returns both nodes' states, so a test catches a switch that shows both pictures or neither.
    /// On is (true, false) and off is (false, true).
    /// </summary>
    private static (bool On, bool Off) SwitchOf(ViewSettings view, string row) =>
        (view.InnerRect!.Find(Group + "/" + row + "/Switch_On")!.ActiveSelf, view.InnerRect!.Find(Group + "/" + row + "/Switch_Off")!.ActiveSelf);

    [Fact]
    public void A_fresh_install_shows_both_sliders_at_three_quarters_and_both_switches_on()
    {
        var (stage, view) = Open();
        using var _ = stage;

        Assert.Equal((0.75f, 0.75f), (SliderOf(view, "Music").Value, SliderOf(view, "SFX").Value));
        Assert.Equal((true, false), SwitchOf(view, "Notification"));
        Assert.Equal((true, false), SwitchOf(view, "Screenshake"));
        Assert.Equal(0, stage.Sounds(Click));
    }

    [Theory]
    [InlineData("Notification", "SwitchNotification")]
    [InlineData("Screenshake", "SwitchScreenshake")]
    public void A_switch_press_stores_its_value_and_shows_the_other_state(string row, string key)
    {
        var (stage, view) = Open();
        using var _ = stage;

        stage.Click(view.InnerRect!.Find(Group + "/" + row + "/Switch_On")!);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.Equal((false, true), SwitchOf(view, row));
        Assert.Contains("xxxxx click " + row + " Switch_On", stage.Host.LogTexts);

        // After the first press only Switch_Off is showing, so that node takes the second one. The
        // log names the node pressed, not the new state: pressing Switch_Off stores 1.
        stage.Click(view.InnerRect!.Find(Group + "/" + row + "/Switch_Off")!);
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.Equal((true, false), SwitchOf(view, row));
        Assert.Contains("xxxxx click " + row + " Switch_Off", stage.Host.LogTexts);
        Assert.Equal(2, stage.Sounds(Click));
    }

    [Fact]
    public void Every_tenth_title_tap_within_one_opening_grants_twenty_energy_silently()
    {
        var (stage, view) = Open();
        using var _ = stage;
        // Counted after the popup has opened, so that lines written while opening do not affect
        // the check that taps log nothing.
        var logsBefore = stage.Host.Logs.Count;

        // Nine taps leave the starting 10 untouched, the tenth makes it 30 and the twentieth 50,
        // so the count goes on after a grant.
        for (var tap = 1; tap <= 9; tap++) stage.Click(Title(view));
        Assert.Equal(10, stage.Player.getPower());
        stage.Click(Title(view));
        Assert.Equal(30, stage.Player.getPower());
        for (var tap = 11; tap <= 20; tap++) stage.Click(Title(view));
        Assert.Equal(50, stage.Player.getPower());
        Assert.Empty(stage.AllSounds);
        Assert.Equal(logsBefore, stage.Host.Logs.Count);
        Assert.Empty(stage.Toasts());

        // Five taps, a reopening and five more taps: the count starts again at each opening.
        for (var tap = 0; tap < 5; tap++) stage.Click(Title(view));
        // These are taps 21 to 30 overall. A count that survived the reopening would reach its
        // next multiple of ten and raise the energy to 70.
        stage.ClickBackdrop(view.Node);
        Singleton<PopUpManager>.Instance!.Open(ViewSettings.path);
        stage.Host.Step();
        for (var tap = 0; tap < 5; tap++) stage.Click(Title(view));
        Assert.Equal(50, stage.Player.getPower());
    }

    [Fact]
    public void Dragging_the_music_slider_stores_every_value_and_sets_the_music_volume_at_once()
    {
        var (stage, view) = Open();
        using var _ = stage;
        var slider = SliderOf(view, "Music");
        var track = slider.HandleRect!.Parent!;
        // Turns a share of the track's width into a screen point at its mid height: 0 is the left
        // end, 1 the right end, 0.5 the middle.
        Vector2 At(float share) => HeadlessHost.ScreenPointOf(track, new Vector2(track.Rect.XMin + track.Rect.Width * share, track.Rect.Center.Y));
        var music = Singleton<AudioManager>.Instance!.activeBGM!;

        stage.Host.Input.PressPointer(At(0.5f));
        stage.Host.Step();
        // The press alone already sets a value, so the first pair is recorded before any move. The
        // pairs copy the numbers at that moment, which lets the later check cover each step and
        // not just the last.
        var seen = new List<(float Stored, float Volume)> { (SettingsData.MusicVolume, music.Volume) };
        foreach (var share in new[] { 0.4f, 0.2f, 0.1f })
        {
            // Each move gets its own step, so that all three positions are handled separately.
            stage.Host.Input.MovePointer(At(share));
            stage.Host.Step();
            seen.Add((SettingsData.MusicVolume, music.Volume));
        }
        stage.Host.Input.ReleasePointer();
        stage.Host.Step();

        float[] expected = [0.5f, 0.4f, 0.2f, 0.1f];
        Assert.All(seen.Zip(expected), p =>
        {
            // The stored value may differ slightly from the requested share and is compared to two
            // decimals, but the volume must equal the stored value exactly.
            Assert.Equal(p.Second, p.First.Stored, 2);
            Assert.Equal(p.First.Stored, p.First.Volume);
        });
        Assert.Equal(0.75f, SettingsData.SFXVolume);
        // One line for the press and one for each of the three moves; the release adds none.
        Assert.Equal(4, stage.Host.LogTexts.Count(t => t.StartsWith("xxxxx musicSlider:", StringComparison.Ordinal)));
        Assert.Empty(stage.AllSounds);
    }

    [Fact]
    public void The_info_buttons_only_write_their_log_lines()
    {
        var (stage, view) = Open();
        using var _ = stage;
        string[] names = ["Button_Help", "Button_Privacy", "Button_TermsOfService", "Button_DeleteAccount"];

        foreach (var name in names) stage.Click(view.InnerRect!.Find("main/" + name)!);

        // Comparing whole sequences requires one line for each button, in the order pressed.
        Assert.Equal(names.Select(n => "xxxxx click " + n), stage.Host.LogTexts.Where(t => t.StartsWith("xxxxx click Button_", StringComparison.Ordinal)));
        Assert.True(view.Node.ActiveSelf);
        Assert.Empty(stage.AllSounds);
        Assert.Equal(10, stage.Player.getPower());
        var canvas = view.Node.Parent!;
        // With the background left out, the settings popup must be the canvas's only active child,
        // which shows that no button opened another popup.
        Assert.Equal([view.Node], canvas.Children.Where(c => c.ActiveSelf && c.Name != "Background"));
    }
}
