/*
 * Checks the list of draw commands that a UI scene produces for one frame: their order, clips,
 * transforms and opacity. A test builds a tree of nodes under the scene's root, calls `ui.Frame()`
 * and inspects the commands, often through `Names`, which shortens them to readable strings.
 * Changing the tree and calling `Frame` again must give a list that reflects the change.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// Makes one string per command from its kind and the name of its source node, so a single
    /// comparison covers order, kind and origin, and also catches surplus commands.
    /// </summary>
    private static string[] Names(IReadOnlyList<DrawCommand> frame) =>
        frame.Select(c => c.Kind switch
        {
            DrawKind.PushClip => "push:" + c.Source!.Name,
            DrawKind.PopClip => "pop:" + c.Source!.Name,
            _ => c.Kind + ":" + c.Source!.Name,
        }).ToArray();

    [Fact]
    public void Tree_order_is_drawing_order_and_only_active_trees_under_a_surface_are_drawn()
    {
        using var ui = new UiScene();
        var a = UiScene.Box("a", ui.Root, new Vector2(10, 10));
        UiScene.Box("a1", a, new Vector2(5, 5));
        var b = UiScene.Box("b", ui.Root, new Vector2(10, 10));
        var label = new Node("label", b).AddComponent<Label>();
        label.Text = "Hi";
        // From here on come the cases that must produce no command: a label without text, an
        // inactive node, a disabled image and a tree that hangs under no surface.
        new Node("emptyLabel", b).AddComponent<Label>();
        UiScene.Box("hidden", ui.Root, new Vector2(10, 10)).SetActive(false);
        UiScene.Box("disabledImage", ui.Root, new Vector2(10, 10)).GetComponent<Image>()!.Enabled = false;
        var stray = new Node("noSurface");
        stray.AddComponent<Image>();

        Assert.Equal(["Shape:a", "Shape:a1", "Shape:b", "Text:label"], Names(ui.Frame()));

        // Reordering moves the whole subtree, so the label stays directly behind its parent.
        b.SetAsFirstSibling();
        Assert.Equal(["Shape:b", "Text:label", "Shape:a", "Shape:a1"], Names(ui.Frame()));
    }

    [Fact]
    public void Commands_carry_the_screen_transform_sprite_and_text_settings()
    {
        using var ui = new UiScene(360, 640);
        var box = UiScene.Box("box", ui.Root, new Vector2(100, 50), new Vector2(100, 200));
        var tex = new Texture("t", null, 8, 8);
        box.GetComponent<Image>()!.Sprite = Sprite.Create(tex);
        var label = new Node("label", box) { SizeDelta = new Vector2(80, 40) }.AddComponent<Label>();
        label.Text = "Go";
        label.FontSize = 20;
        label.Alignment = TextAlign.Left;

        var frame = ui.Frame();
        var image = frame[0];
        Assert.Equal(DrawKind.Sprite, image.Kind);
        Assert.Same(tex, image.Sprite!.Texture);
        // The rectangle is in the node's own units, centred on its pivot, and is not scaled.
        // Position and scale come only from the transform.
        Assert.Equal(new RectF(-50, -25, 100, 50), image.Rect);
        // Half scale on a 360x640 screen: the box's centre (100, 200) from the middle lands at (230, 420).
        Assert.Equal(new Vector2(230, 420), Vector2.Transform(Vector2.Zero, image.Transform));
        Assert.Equal(box.WorldMatrix, image.Transform);
        var text = frame[1];
        Assert.Equal((DrawKind.Text, "Go", 20f, TextAlign.Left), (text.Kind, text.Text, text.FontSize, text.Align));
        Assert.Equal(label.Node.WorldMatrix, text.Transform);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_subtree()
    {
        using var ui = new UiScene();
        var panel = UiScene.Box("panel", ui.Root, new Vector2(100, 100));
        panel.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiScene.Box("inner", panel, new Vector2(10, 10));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = UiScene.Box("own", inner, new Vector2(10, 10));
        own.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        UiScene.Box("outside", ui.Root, new Vector2(10, 10));

        // The names serve as keys, so this needs exactly one command per node; a duplicate would
        // throw.
        var alphas = ui.Frame().ToDictionary(c => c.Source!.Name, c => c.Color.A);
        // The image's own 0.8 times the group's 0.5. The next box inherits that 0.5 and multiplies
        // it by its own 0.5, giving 0.25.
        Assert.Equal(0.4f, alphas["panel"], 4);
        Assert.Equal(0.25f, alphas["inner"], 4);
        // Ignoring the parent groups drops both halves, so the box is opaque again.
        Assert.Equal(1f, alphas["own"], 4);
        Assert.Equal(1f, alphas["outside"], 4);

        // Zero opacity removes the commands of the panel and of "inner" altogether, yet the
        // subtree is still walked, because "own" does not depend on it.
        panel.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Equal(["Shape:own", "Shape:outside"], Names(ui.Frame()));
    }

    [Fact]
    public void A_mask_clips_its_children_only()
    {
        using var ui = new UiScene();
        var mask = UiScene.Box("mask", ui.Root, new Vector2(100, 100));
        mask.AddComponent<RectMask>();
        UiScene.Box("child", mask, new Vector2(10, 10));
        UiScene.Box("after", ui.Root, new Vector2(10, 10));

        var frame = ui.Frame();
        // The mask's own shape comes before the push, so it is not clipped by itself, and the pop
        // comes before the next sibling.
        Assert.Equal(["Shape:mask", "push:mask", "Shape:child", "pop:mask", "Shape:after"], Names(frame));
        Assert.Equal(new RectF(-50, -50, 100, 100), frame[1].Rect);
        Assert.Equal(mask.WorldMatrix, frame[1].Transform);
    }
}
