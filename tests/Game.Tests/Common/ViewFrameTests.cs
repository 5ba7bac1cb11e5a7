/*
 * Opens popups through PopUpManager and clicks them with simulated pointer input to check how the
 * shared view frame closes, reopens and lays itself out. Open starts the host and hands back the
 * view with its ViewFrameProbe, whose counters tell set-up apart from rendering. Closing only
 * deactivates the view, so a later opening finds the same object, which is set up once but
 * rendered at each opening.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class ViewFrameTests
{
    private const string ClickClip = "bubble_effect_04";

    /// <summary>
    /// The host is returned still running, so the caller owns it and must dispose it.
    /// </summary>
    private static (GameHost Game, Node View, ViewFrameProbe Probe) Open(string path)
    {
        var game = new GameHost();
        game.ChangeScene();
        var view = Singleton<PopUpManager>.Instance!.Open(path);
        game.Host.Step();
        return (game, view, view.GetComponent<ViewFrameProbe>()!);
    }

    /// <summary>
    /// Press and release each get their own step, so the host sees the pointer down in one frame
    /// and up in the next.
    /// </summary>
    private static void ClickAt(HeadlessHost host, Vector2 screenPoint)
    {
        host.Input.PressPointer(screenPoint);
        host.Step();
        host.Input.ReleasePointer(screenPoint);
        host.Step();
    }

    /// <summary>
    /// A point 20 units in from the corner keeps the click off the inner panel, which does not
    /// close the view.
    /// </summary>
    private static Vector2 BackdropCorner(Node view) =>
        HeadlessHost.ScreenPointOf(view.Find("bg")!, view.Find("bg")!.Rect.Min + new Vector2(20, 20));

    /// <summary>
    /// Played keeps the earlier sounds too, so the count is a total since the host started.
    /// </summary>
    private static int ClickSounds(HeadlessHost host) => host.Audio.Played.Count(v => v.Clip.Name == ClickClip);

    [Fact]
    public void BackdropClosesWithSoundAndLogLine()
    {
        var (game, view, probe) = Open(TestContent.FrameProbePath);
        using var _ = game;

        ClickAt(game.Host, BackdropCorner(view));

        Assert.False(view.ActiveSelf);
        Assert.True(view.Exists());
        Assert.Equal(1, ClickSounds(game.Host));
        Assert.Single(game.Host.LogTexts, t => t == "xxxxx click close");
        Assert.Equal((1, 1), (probe.Binds, probe.Renders));
    }

    [Fact]
    public void CloseButtonClosesWithSoundAndNoLogLine()
    {
        var (game, view, _) = Open(TestContent.FrameProbePath);
        using var __ = game;

        game.Host.Click(view.Find("inner/main/PopupBase/Top/close")!);

        Assert.False(view.ActiveSelf);
        Assert.Equal(1, ClickSounds(game.Host));
        // Both ways of closing play the sound, but only the backdrop writes the log line.
        Assert.DoesNotContain("xxxxx click close", game.Host.LogTexts);
    }

    [Fact]
    public void PanelItselfDoesNotClose()
    {
        var (game, view, _) = Open(TestContent.FrameProbePath);
        using var __ = game;

        game.Host.Click(view.Find("inner")!);

        Assert.True(view.ActiveSelf);
        Assert.Equal(0, ClickSounds(game.Host));
    }

    [Fact]
    public void ReopeningShowsSameObjectSetUpOnceRenderedEachTime()
    {
        var (game, view, probe) = Open(TestContent.FrameProbePath);
        using var _ = game;
        ClickAt(game.Host, BackdropCorner(view));

        var again = Singleton<PopUpManager>.Instance!.Open(TestContent.FrameProbePath);
        ClickAt(game.Host, BackdropCorner(again));
        Singleton<PopUpManager>.Instance!.Open(TestContent.FrameProbePath);

        Assert.Same(view, again);
        // Three openings of one object give one Bind and three Renders. A second Bind would also
        // add a second listener to the backdrop, and one click would then play two sounds.
        Assert.Equal((1, 3), (probe.Binds, probe.Renders));
        Assert.Equal(1, view.Find("bg")!.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Equal(2, ClickSounds(game.Host));
    }

    [Fact]
    public void ViewWithoutCloseButtonIsClosedByItsBackdropOnly()
    {
        var (game, view, probe) = Open(TestContent.BareProbePath);
        using var _ = game;
        // A view that lacks the close button must open without a warning or an error.
        Assert.DoesNotContain(game.Host.Logs, l => l.Level != LogLevel.Log);

        game.Host.Click(view.Find("inner")!);
        Assert.True(view.ActiveSelf);

        ClickAt(game.Host, BackdropCorner(view));
        Assert.False(view.ActiveSelf);
        Assert.NotNull(probe.InnerRect);
    }

    [Fact]
    public void ShowStretchesAndHideOnlyDeactivates()
    {
        var (game, view, probe) = Open(TestContent.FrameProbePath);
        using var _ = game;
        probe.hide();
        // The offset is disturbed while the view is hidden, so the zeros below can only come from
        // show.
        view.OffsetMin = new Vector2(5, 5);

        probe.show();

        Assert.True(view.ActiveSelf);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (view.OffsetMin, view.OffsetMax));
        // One rendering comes from Open and one from show.
        Assert.Equal(2, probe.Renders);
    }
}
