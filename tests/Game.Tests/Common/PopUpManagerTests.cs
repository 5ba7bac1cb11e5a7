/*
 * Checks how views are opened by path: one copy per view and scene, placed last under the Canvas
 * and used again on the next open. Tests open views through the manager and compare the returned
 * nodes with the canvas's children. A scene change destroys the old copies, so after it the same
 * path must give a new node, and the manager must not hold on to the old one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class PopUpManagerTests
{
    private static PopUpManager Manager => Singleton<PopUpManager>.Instance!;

    /// <summary>
    /// Searched anew on each use, so after a scene change it gives the new scene's canvas. Single
    /// throws if there is none or more than one.
    /// </summary>
    private static Node Canvas => Scenes.ActiveScene.RootNodes.Single(n => n.Name == "Canvas");

    /// <summary>
    /// The bare host has no Canvas, and Open throws without one, so tests that open views begin
    /// with a scene change.
    /// </summary>
    private static GameHost Stage()
    {
        var game = new GameHost();
        game.ChangeScene();
        return game;
    }

    [Fact]
    public void FirstOpenCreatesOneCopyUnderCanvasAndSecondOpenReusesIt()
    {
        using var game = Stage();
        var first = Manager.Open(TestContent.FrameProbePath);
        var second = Manager.Open(TestContent.FrameProbePath);

        Assert.Same(first, second);
        Assert.Same(Canvas, first.Parent);
        Assert.Same(first, Canvas.GetChild(Canvas.ChildCount - 1));
        Assert.Single(Canvas.Children, n => n.Name == "ViewFrameProbe(Clone)");
        Assert.True(first.ActiveInHierarchy);
        Assert.NotNull(Scenes.FindFirstOfType<ResManager>());
    }

    [Fact]
    public void ReopenedViewComesToTheFront()
    {
        using var game = Stage();
        var a = Manager.Open(TestContent.FrameProbePath);
        var b = Manager.Open(TestContent.BareProbePath);
        Assert.True(b.SiblingIndex > a.SiblingIndex);

        // Opening a view that is already there moves it to the end of the canvas's children, past
        // b, without making a copy.
        Assert.Same(a, Manager.Open(TestContent.FrameProbePath));

        Assert.Equal(Canvas.ChildCount - 1, a.SiblingIndex);
        Assert.Equal(Canvas.ChildCount - 2, b.SiblingIndex);
    }

    [Fact]
    public void SceneChangeCreatesViewAnewUnderTheNewCanvas()
    {
        using var game = Stage();
        var old = Manager.Open(TestContent.FrameProbePath);
        // Hidden before the change, so the test also covers a view that was closed when its scene
        // went away.
        old.GetComponent<ViewFrameProbe>()!.hide();

        game.ChangeScene();
        var fresh = Manager.Open(TestContent.FrameProbePath);

        Assert.False(old.Exists());
        Assert.NotSame(old, fresh);
        Assert.Same(Canvas, fresh.Parent);
        var view = fresh.GetComponent<ViewFrameProbe>()!;
        // The new copy must have been bound and rendered once each, with no counts left from the
        // old one.
        Assert.Equal((1, 1), (view.Binds, view.Renders));
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the view ends with this call. Inlined, it
    /// could stay alive in the test's own frame and the view would never be collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference OpenAndHide(string path)
    {
        var view = Manager.Open(path);
        view.SetActive(false);
        return new WeakReference(view);
    }

    [Fact]
    public void ViewsDestroyedWithTheirSceneAreNotKeptByTheStore()
    {
        using var game = Stage();
        var views = new[] { OpenAndHide(TestContent.FrameProbePath), OpenAndHide(MessageBox.path) };

        game.ChangeScene();
        game.Host.Step();
        // The first collection finds the dead views, the wait lets any finalizers run, and the
        // second collection frees what those still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(views, v => Assert.False(v.IsAlive));
        // The open view of the new scene is still the one returned.
        var fresh = Manager.Open(TestContent.FrameProbePath);
        Assert.Same(fresh, Manager.Open(TestContent.FrameProbePath));
        Assert.Same(Canvas, fresh.Parent);
    }

    [Fact]
    public void ViewIsStretchedOverItsAnchorsWhateverTheTemplateOffsets()
    {
        using var game = Stage();
        var view = Manager.Open(TestContent.FrameProbePath);

        // With both offsets at zero the view fills its anchors, which here gives the size of the
        // canvas.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (view.OffsetMin, view.OffsetMax));
        Assert.Equal(Canvas.Size, view.Size);
    }

    [Fact]
    public void TypedOpenReturnsTheViewComponent()
    {
        using var game = Stage();
        var toast = Manager.Open<MessageBox>(MessageBox.path);

        Assert.NotNull(toast);
        Assert.Same(Manager.Open(MessageBox.path), toast.Node);
        // The view exists but lacks the requested component, which gives null and not an
        // exception.
        Assert.Null(Manager.Open<ViewFrameProbe>(MessageBox.path));
    }

    [Fact]
    public void MissingCanvasOrTemplateIsReportedNotHidden()
    {
        using var game = new GameHost();
        // No scene change has been made yet, so there is no Canvas to open under.
        Assert.Throws<InvalidOperationException>(() => Manager.Open(TestContent.FrameProbePath));

        game.ChangeScene();
        var e = Assert.Throws<InvalidOperationException>(() => Manager.Open("Test/Prefab/Nothing"));
        // The message has to name the path, so that a missing template can be found from the error
        // alone.
        Assert.Contains("Test/Prefab/Nothing", e.Message);
    }
}
