/*
 * Drives the floating toast in a headless game and checks its rise, fade, node reuse and place
 * among other views. A test makes a host with a scene, opens the box through PopUpManager, calls
 * show and then advances time by frames or seconds. Results are read from the nodes in
 * box.Messages, whose position, label colour and active flag change as the host runs. Nothing
 * moves between host calls, so the order of show and run decides what is seen.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class MessageBoxTests
{
    /// <summary>
    /// The typed Open returns the component instead of its node; opening the same path again
    /// returns the same box, so this can be called more than once in a scene.
    /// </summary>
    private static MessageBox OpenToast() => Singleton<PopUpManager>.Instance!.Open<MessageBox>(MessageBox.path)!;

    /// <summary>
    /// The scene change supplies the Canvas that views are placed under. Without it, Open throws
    /// InvalidOperationException, so this has to run before OpenToast.
    /// </summary>
    private static GameHost Stage()
    {
        var game = new GameHost();
        game.ChangeScene();
        return game;
    }

    private static Label LabelOf(Node toast) => toast.GetComponent<Label>()!;

    [Fact]
    public void ToastRisesAndFadesOverTwoAndAHalfSecondsThenHides()
    {
        using var game = Stage();
        var box = OpenToast();
        box.show("Good!");
        var toast = Assert.Single(box.Messages);
        Assert.Equal("Good!", LabelOf(toast).Text);
        // The content node itself stays hidden; the text appears on the node listed in Messages.
        Assert.False(box.Node.Find(MessageBox.ContentPath)!.ActiveSelf);

        // The next tween update makes the text opaque at the start; the rise and the fade run from the one after.
        game.Host.Step();
        Assert.Equal(1f, LabelOf(toast).Color.A);
        Assert.Equal(Vector3.Zero, toast.LocalPosition);

        // At an even pace the toast would be at 150 with alpha 0.5 here. The ranges ask for at
        // least 150 and at most 0.3, so the rise may run ahead and the fade must.
        game.Host.RunSeconds(1.25);
        var halfway = toast.LocalPosition;
        Assert.InRange(halfway.Y, 150, 280);
        Assert.InRange(LabelOf(toast).Color.A, 0.01f, 0.3f);
        Assert.True(toast.ActiveSelf);

        // Stops one frame of 1/60 s short of the full 2.5 s, so that the single Step below is the
        // one that reaches 300 and hides the toast.
        game.Host.RunSeconds(1.25 - 1.0 / 60);
        Assert.True(toast.ActiveSelf);
        Assert.True(toast.LocalPosition.Y < 300);

        game.Host.Step();
        Assert.Equal(new Vector3(0, 300, 0), toast.LocalPosition);
        Assert.Equal(0f, LabelOf(toast).Color.A);
        Assert.False(toast.ActiveSelf);
        // Finishing hides the toast's node only; the box stays active for the next show.
        Assert.True(box.Node.ActiveSelf);
    }

    [Fact]
    public void OverlappingToastsGetTheirOwnNodesAndFinishedOnesAreReused()
    {
        using var game = Stage();
        var box = OpenToast();
        box.show("one");
        game.Host.RunSeconds(0.5);
        box.show("two");
        box.show("three");

        Assert.Equal(3, box.Messages.Count);
        Assert.True(box.Messages[2].SiblingIndex > box.Messages[1].SiblingIndex);
        Assert.Equal(["one", "two", "three"], box.Messages.Select(m => LabelOf(m).Text));

        // "one" has now run 0.5 + 2.2 = 2.7 s and is over, while "two" and "three" have run 2.2 s
        // and still float.
        game.Host.RunSeconds(2.2);
        Assert.False(box.Messages[0].ActiveSelf);
        Assert.True(box.Messages[1].ActiveSelf);
        // Only the first node is free, so it takes the new text and starts again from zero height.
        box.show("four");
        Assert.Equal(3, box.Messages.Count);
        Assert.Same(box.Messages[0], box.Messages.Single(m => LabelOf(m).Text == "four"));
        Assert.Equal(Vector3.Zero, box.Messages[0].LocalPosition);

        // "four" holds the first node and the other two are still in flight, so a fourth node has
        // to be made.
        box.show("five");
        Assert.Equal(4, box.Messages.Count);
    }

    [Fact]
    public void SequentialToastsNeverMakeASecondNode()
    {
        using var game = Stage();
        var box = OpenToast();
        foreach (var text in new[] { "a", "b", "c" })
        {
            box.show(text);
            // 2.6 s is just past the 2.5 s a toast lasts, so its node is free before the next
            // show.
            game.Host.RunSeconds(2.6);
        }

        var toast = Assert.Single(box.Messages);
        Assert.Equal("c", LabelOf(toast).Text);
    }

    [Fact]
    public void EmptyOrMissingTextStillFloats()
    {
        using var game = Stage();
        var box = OpenToast();
        // Null and empty text both end as an empty label, and the toast still runs its course.
        box.show(null);
        box.show("");
        game.Host.RunSeconds(1);

        Assert.All(box.Messages, m => Assert.Equal("", LabelOf(m).Text));
        Assert.All(box.Messages, m => Assert.True(m.LocalPosition.Y > 100));
    }

    [Fact]
    public void ToastOpenedOverAnotherViewIsInFrontAndLetsClicksThrough()
    {
        using var game = Stage();
        var manager = Singleton<PopUpManager>.Instance!;
        var view = manager.Open(TestContent.FrameProbePath);
        OpenToast().show("Modified successfully");
        // Opening again returns the node of the box already shown, which must be the last child of
        // the canvas and so drawn in front.
        var box = manager.Open(MessageBox.path);
        var canvas = view.Parent!;
        Assert.Equal(canvas.ChildCount - 1, box.SiblingIndex);

        // The toast covers the whole screen and stays active; every press still reaches what lies behind.
        Assert.All(box.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget));
        game.Host.Step();
        // A point 20 units in from the corner of the view's background. Pressing there hides the
        // view, so the last check holds only if the click passed through the toast.
        var corner = HeadlessHost.ScreenPointOf(view.Find("bg")!, view.Find("bg")!.Rect.Min + new Vector2(20, 20));
        game.Host.Input.PressPointer(corner);
        game.Host.Step();
        game.Host.Input.ReleasePointer(corner);
        game.Host.Step();
        Assert.False(view.ActiveSelf);
    }
}
