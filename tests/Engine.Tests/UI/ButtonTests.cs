/*
 * Checks which button receives a click, by sending presses, drags and releases at screen points
 * into a small UI scene. `UiScene.ButtonBox` returns the node, its button and a log to which a
 * click adds the node's name, so the tests read those logs to see who was hit. Later siblings lie
 * in front of earlier ones, and a press on a child without a button goes to the button above it in
 * the tree. A step runs after the scene is built and before the first pointer event.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

public sealed class ButtonTests
{
    [Fact]
    public void A_full_screen_backdrop_behind_a_panel_gets_only_the_clicks_outside_the_panel()
    {
        using var ui = new UiScene();
        var (bg, _, bgLog) = UiScene.ButtonBox("bg", ui.Root, new Vector2(720, 1280));
        var (inner, _, innerLog) = UiScene.ButtonBox("inner", ui.Root, new Vector2(400, 400));
        UiScene.Box("art", inner, new Vector2(100, 100));
        ui.Host.Step();

        // The art has no button of its own, so the click climbs to "inner" and must not reach the
        // backdrop behind it.
        ui.Host.Click(inner.Find("art")!);
        Assert.Equal(["inner"], innerLog);
        Assert.Empty(bgLog);

        ui.Host.Click(inner);
        // This point is 300 left of and 500 above the centre, outside the panel's half size of
        // 200, so only the backdrop lies under it.
        ui.Press(ui.ScreenOf(bg, new Vector2(-300, 500)));
        ui.Release(ui.ScreenOf(bg, new Vector2(-300, 500)));
        Assert.Equal(["inner", "inner"], innerLog);
        Assert.Equal(["bg"], bgLog);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_or_in_a_non_blocking_group_lets_clicks_through()
    {
        using var ui = new UiScene();
        var (back, _, log) = UiScene.ButtonBox("back", ui.Root, new Vector2(300, 300));
        var toast = UiScene.Box("toast", ui.Root, new Vector2(300, 300), raycast: false);
        ui.Host.Step();
        // The toast covers the button completely, but as no raycast target it is passed over and
        // the button behind takes the click.
        ui.Host.Click(toast);
        Assert.Single(log);

        toast.GetComponent<Image>()!.RaycastTarget = true;
        var group = toast.AddComponent<CanvasGroup>();
        // The image is now a raycast target, so the group's setting alone lets the second click
        // through.
        group.BlocksRaycasts = false;
        ui.Host.Click(toast);
        Assert.Equal(2, log.Count);

        group.BlocksRaycasts = true;
        // With both settings on, the toast takes the click. It has no button, so the click is
        // swallowed and the count stays at 2.
        ui.Host.Click(toast);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        using var ui = new UiScene();
        var (a, _, aLog) = UiScene.ButtonBox("a", ui.Root, new Vector2(100, 100), new Vector2(-200, 0));
        var (b, _, bLog) = UiScene.ButtonBox("b", ui.Root, new Vector2(100, 100), new Vector2(200, 0));
        var (c, _, cLog) = UiScene.ButtonBox("c", ui.Root, new Vector2(100, 100), new Vector2(0, 300));
        UiScene.Box("cArt", c, new Vector2(20, 20));
        ui.Host.Step();

        // Press and release hit different buttons, so neither of them gets a click.
        ui.Press(ui.ScreenOf(a));
        ui.Release(ui.ScreenOf(b));
        ui.Press(ui.ScreenOf(b));
        // Leaving the button while holding does not cancel the press, since the release comes back
        // over "b".
        ui.Drag(ui.ScreenOf(a));
        ui.Release(ui.ScreenOf(b));
        Assert.Empty(aLog);
        Assert.Equal(["b"], bLog);

        // Pressed on the button's own art, released on the button beside it: the same button.
        ui.Press(ui.ScreenOf(c.Find("cArt")!));
        // The offset of 40 is inside the button's half size of 50 but outside the art's 10, so the
        // two events hit different graphics.
        ui.Release(ui.ScreenOf(c, new Vector2(40, 40)));
        Assert.Equal(["c"], cLog);
    }

    [Fact]
    public void Listeners_run_in_binding_order_and_a_failing_one_does_not_stop_the_rest()
    {
        using var ui = new UiScene();
        var (node, button, log) = UiScene.ButtonBox("btn", ui.Root, new Vector2(100, 100));
        // The box's own logging listener was bound earlier, so this one throws between "btn" and
        // "third". The exception goes to the host's log and does not reach the caller.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        void Third() => log.Add("third");
        button.OnClick.AddListener(Third);
        // Removes a listener while the event is being raised. It is bound after `Third`, so
        // `Third` still runs on the first click and is missing from the second.
        button.OnClick.AddListener(() => button.OnClick.RemoveListener(Third));
        ui.Host.Step();

        ui.Host.Click(node);
        Assert.Equal(["btn", "third"], log);
        Assert.Contains(ui.Host.LogTexts, l => l.Contains("boom"));
        ui.Host.Click(node);
        Assert.Equal(["btn", "third", "btn"], log);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_ignore_clicks_but_still_block()
    {
        using var ui = new UiScene();
        var (back, _, backLog) = UiScene.ButtonBox("back", ui.Root, new Vector2(300, 300));
        var (front, button, log) = UiScene.ButtonBox("front", ui.Root, new Vector2(100, 100));
        ui.Host.Step();

        button.Interactable = false;
        ui.Host.Click(front);
        Assert.Empty(log);

        button.Interactable = true;
        var group = front.AddComponent<CanvasGroup>();
        // Now the button itself is enabled and only its group blocks the click.
        group.Interactable = false;
        ui.Host.Click(front);
        Assert.Empty(log);
        // Covers both refused clicks: a front button that does not react still keeps them from the
        // one behind.
        Assert.Empty(backLog);

        group.Interactable = true;
        ui.Host.Click(front);
        Assert.Equal(["front"], log);

        // Disabled between press and release: no click.
        ui.Press(ui.ScreenOf(front));
        button.Interactable = false;
        ui.Release(ui.ScreenOf(front));
        Assert.Single(log);
    }

    [Fact]
    public void Clips_limit_where_children_take_presses()
    {
        using var ui = new UiScene();
        var mask = UiScene.Box("mask", ui.Root, new Vector2(100, 100), raycast: false);
        mask.AddComponent<RectMask>();
        var (wide, _, log) = UiScene.ButtonBox("wide", mask, new Vector2(400, 100));
        ui.Host.Step();

        // The button reaches 200 to the right, but the mask ends at 50. A point at 150 is on the
        // button and clipped away, so it must not count.
        ui.Press(ui.ScreenOf(wide, new Vector2(150, 0)));
        ui.Release(ui.ScreenOf(wide, new Vector2(150, 0)));
        Assert.Empty(log);
        ui.Host.Click(wide);
        Assert.Equal(["wide"], log);
    }

    [Fact]
    public void Screen_points_convert_through_a_scaled_surface_and_hit_the_right_widget()
    {
        using var ui = new UiScene(360, 640);
        var (node, _, log) = UiScene.ButtonBox("btn", ui.Root, new Vector2(100, 100), new Vector2(200, -300));
        node.LocalScale = new Vector3(2, 2, 1);
        ui.Host.Step();

        // Surface scale 0.5 times the button's own 2: one local unit per pixel, centred at (180 + 100, 320 - 150).
        Assert.True(node.ScreenPointToLocalPoint(new Vector2(280, 170), out var centre));
        Assert.Equal(Vector2.Zero, centre);
        // 90 pixels right of the centre is 90 local units, beyond the button's half width of 50.
        // The conversion still succeeds, because it does not test whether the point lies inside.
        Assert.True(node.ScreenPointToLocalPoint(new Vector2(370, 170), out var edge));
        Assert.Equal(90f, edge.X, 3);
        // The hit area reaches 50 pixels from the centre (280, 170). An offset of 45 on both axes
        // hits, and 55 to the right misses.
        Assert.Same(node.GetComponent<Image>(), ui.Host.Runtime.Ui.RaycastAt(new Vector2(325, 215)));
        Assert.Null(ui.Host.Runtime.Ui.RaycastAt(new Vector2(335, 170)));
        ui.Press(new Vector2(325, 215));
        ui.Release(new Vector2(325, 215));
        Assert.Equal(["btn"], log);
    }
}
