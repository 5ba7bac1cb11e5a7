/*
 * Drives a ScrollView with simulated pointer and wheel input and checks its position, clicks, draw
 * order and velocity. The List helper builds the scene and steps one frame, so the layout has
 * given the content its height before a test reads positions. NormalizedPosition.Y runs from 1 at
 * the top to 0 at the bottom. With 1000 units of content in a viewport of 400, 600 units can
 * scroll, and that is the divisor behind the expected numbers.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 300x400 vertical list with 10 rows of 100 units (content 1000 high), each row a button.</summary>
    private static (ScrollView Scroll, Node Viewport, Node Content, List<string> Clicks) List(UiScene ui)
    {
        var view = UiScene.Box("scroll", ui.Root, new Vector2(300, 400));
        var scroll = view.AddComponent<ScrollView>();
        var viewport = UiScene.Fill("Viewport", view);
        // Anchored across the viewport's top edge with the pivot on that edge, so the height the
        // layout adds grows downwards and row0 starts at the top.
        var content = new Node("Content", viewport)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = Vector2.One,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, 0),
        };
        var layout = content.AddComponent<VerticalLayoutGroup>();
        // The content starts with no height of its own; fitting makes it 10 rows of 100 units, the
        // 1000 that the tests count on.
        layout.FitToContent = true;
        var clicks = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var (row, _, log) = UiScene.ButtonBox("row" + i, content, new Vector2(300, 100));
            // The rows share one list, which keeps the order of clicks. Since row is declared
            // inside the loop, each listener reports its own row's name.
            row.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(row.Name));
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        ui.Host.Step();
        return (scroll, viewport, content, clicks);
    }

    [Fact]
    public void Content_starts_at_the_top_and_the_viewport_clips_it_in_the_draw_list()
    {
        using var ui = new UiScene();
        var (scroll, viewport, content, _) = List(ui);
        Assert.Equal(1000f, content.Height, 3);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        var kinds = ui.Frame().Select(c => (c.Kind, c.Source!.Name)).ToList();
        var push = kinds.IndexOf((DrawKind.PushClip, "Viewport"));
        var pop = kinds.IndexOf((DrawKind.PopClip, "Viewport"));
        // The viewport's own image is drawn before the clip starts, and row0 to row9 between push
        // and pop. A missing push or pop has index -1 and fails these comparisons.
        Assert.True(push > kinds.IndexOf((DrawKind.Shape, "Viewport")));
        Assert.True(push < kinds.IndexOf((DrawKind.Shape, "row0")) && kinds.IndexOf((DrawKind.Shape, "row9")) < pop);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_button_scrolls_without_clicking_and_stops_at_the_end_after_an_elastic_return()
    {
        using var ui = new UiScene();
        var (scroll, viewport, content, clicks) = List(ui);
        var start = ui.ScreenOf(viewport);

        ui.Press(start);
        ui.Drag(start + new Vector2(0, 150));
        ui.Drag(start + new Vector2(0, 300));
        ui.Host.Input.ReleasePointer(start + new Vector2(0, 300));
        // Set before the step that handles the release, so no coasting is added to the 300 units
        // dragged. ui.Release would step at once and leave no room for this.
        scroll.Inertia = false;
        ui.Host.Step();
        Assert.Empty(clicks);
        // 300 screen pixels of a 720x1280 surface are 300 units: 300 of the 600 that can scroll.
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 2);

        // Far past the bottom the content lags behind the pointer, then springs back to the end.
        ui.Press(start);
        ui.Drag(start + new Vector2(0, 900));
        // Distance from the viewport's lower edge up to the content's lower edge. 300 units were
        // left to scroll, so a drag of 900 without resistance would open a gap of 600; the limit
        // of 599 demands a lag, and the limit of 1 demands some movement past the end.
        var overshoot = ui.ScreenOf(content, new Vector2(0, -1000)).Y - ui.ScreenOf(viewport, new Vector2(0, -200)).Y;
        Assert.InRange(overshoot, 1f, 599f);
        ui.Release(start + new Vector2(0, 900));
        ui.Host.RunSeconds(1);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);

        // A plain click on a row still clicks.
        ui.Host.Click(content.Find("row9")!);
        // row9 can be clicked because the list rests at its end. As the only entry, it also shows
        // that the second drag clicked nothing.
        Assert.Equal(["row9"], clicks);
    }

    [Fact]
    public void The_wheel_scrolls_within_bounds_and_presses_outside_the_viewport_miss_hidden_rows()
    {
        using var ui = new UiScene();
        var (scroll, viewport, content, clicks) = List(ui);
        scroll.ScrollSensitivity = 50;

        ui.Host.Input.MovePointer(ui.ScreenOf(viewport));
        ui.Host.Input.Scroll(-2);
        ui.Host.Step();
        // Two wheel units at a sensitivity of 50 move 100 of the 600 units, which leaves about
        // 0.833.
        Assert.Equal(1f - 100f / 600f, scroll.NormalizedPosition.Y, 3);
        // Asks for 2000 units when 500 are left: the wheel stops at the end within one step,
        // without the overshoot a drag has.
        ui.Host.Input.Scroll(-40);
        ui.Host.Step();
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        ui.Host.Input.Scroll(100);
        ui.Host.Step();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        // row5 lies below the viewport now: a press on it reaches nothing.
        var hiddenRow = ui.ScreenOf(content.Find("row5")!);
        // row5 spans 500 to 600 units below the content's top, while the viewport ends at 400.
        ui.Press(hiddenRow);
        ui.Release(hiddenRow);
        Assert.Empty(clicks);

        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void A_flick_coasts_on_and_comes_to_rest_inside_the_bounds()
    {
        using var ui = new UiScene();
        var (scroll, viewport, _, _) = List(ui);
        var start = ui.ScreenOf(viewport);
        ui.Press(start);
        // Five moves of 40 units in successive frames give the view a speed to carry on with, and
        // leave 400 units to coast through.
        for (var i = 1; i <= 5; i++) ui.Drag(start + new Vector2(0, 40 * i));
        ui.Release(start + new Vector2(0, 200));
        var atRelease = scroll.NormalizedPosition.Y;
        ui.Host.Step(5);
        Assert.True(scroll.NormalizedPosition.Y < atRelease);

        ui.Host.RunSeconds(5);
        // An exact zero, and an unchanged position one step later, require the motion to stop
        // outright and not just fade.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.NormalizedPosition.Y, 0f, 1f);
        var rest = scroll.NormalizedPosition.Y;
        ui.Host.Step();
        Assert.Equal(rest, scroll.NormalizedPosition.Y);
    }
}
