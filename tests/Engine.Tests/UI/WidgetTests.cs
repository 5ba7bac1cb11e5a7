/*
 * Checks Slider, Toggle and InputField on a live UiScene, through their properties and through
 * simulated clicks, drags and typing. Event tests collect notifications in a list, so they check
 * number and order as well as the final state. Tests that use the pointer step once after building
 * their widgets and before the first press. Field builds the input field with its two labels for
 * the input tests.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// The rows cover a value above the range (15 to 10), one below it (-3 to 0), and rounding up
    /// (3.6 to 4) and down (2.4 to 2). NaN compares false with every number, so plain comparisons
    /// would not catch it; the last row expects 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 15f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(1f, 5f, true, 2.4f, 2f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        var slider = new Node("s", ui.Root).AddComponent<Slider>();
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_raises_its_event_on_drag_and_on_a_different_value_from_code_and_moves_fill_and_handle()
    {
        using var ui = new UiScene();
        var node = UiScene.Box("s", ui.Root, new Vector2(200, 40));
        var slider = node.AddComponent<Slider>();
        var fill = new Node("fill", node) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var handle = new Node("handle", node) { SizeDelta = new Vector2(20, 20) };
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 100;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 25;
        // Sets the same value again, which must not raise a second event.
        slider.Value = 25;
        Assert.Equal([25f], seen);
        Assert.Equal(0.25f, fill.AnchorMax.X, 4);
        Assert.Equal(0.25f, handle.AnchorMin.X, 4);
        // Changes the value without an entry in the list, so the 30 is also missing from the final
        // sequence.
        slider.SetValueWithoutNotify(30);
        Assert.Single(seen);

        ui.Host.Step();
        // The node is 200 wide and centred, so x runs from -100 to 100: 50 is 150 of 200, or 75 on
        // the scale of 100. The drag to 500 lies far past the edge and is held at 100, and the
        // release at the same point adds no event.
        ui.Press(ui.ScreenOf(node, new Vector2(50, 0)));
        ui.Drag(ui.ScreenOf(node, new Vector2(500, 0)));
        ui.Release(ui.ScreenOf(node, new Vector2(500, 0)));
        Assert.Equal([25f, 75f, 100f], seen);
        Assert.Equal(1f, fill.AnchorMax.X, 4);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var ui = new UiScene();
        var node = UiScene.Box("t", ui.Root, new Vector2(60, 60));
        var toggle = node.AddComponent<Toggle>();
        var check = new Node("check", node).AddComponent<Image>();
        // The checkmark lies over the middle of the box; kept out of hit tests, it leaves the
        // click to the box that carries the toggle.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        // Starts from off before the listener is attached, so the list holds only what the clicks
        // cause.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Host.Step();

        ui.Host.Click(node);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.Host.Click(node);
        toggle.IsOn = false;
        // Two clicks give two events; the assignment of false to a toggle that is already off adds
        // none.
        Assert.Equal([true, false], seen);
        Assert.False(check.Enabled);
    }

    private static (Node Node, InputField Field, Label Text, Label Hint) Field(UiScene ui)
    {
        var node = UiScene.Box("field", ui.Root, new Vector2(300, 60));
        var field = node.AddComponent<InputField>();
        var text = new Node("text", node) { SizeDelta = new Vector2(280, 50) }.AddComponent<Label>();
        var hint = new Node("hint", node) { SizeDelta = new Vector2(280, 50) }.AddComponent<Label>();
        hint.Text = "Name";
        field.TextComponent = text;
        field.Placeholder = hint;
        return (node, field, text, hint);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_with_caret_keys_limit_and_submit()
    {
        using var ui = new UiScene();
        var (node, field, text, hint) = Field(ui);
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var submits = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submits.Add);
        ui.Host.Step();
        Assert.True(hint.Enabled);

        // Typed before the field has focus, so the text must be dropped and not kept for later.
        ui.Host.Input.Type("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Text);

        ui.Host.Click(node);
        Assert.True(field.IsFocused);
        // Seven characters, but the line break is left out, so the remaining six just fill the
        // limit. The break does not submit either, as the submit list shows at the end.
        ui.Host.Input.Type("abc\ndef");
        ui.Host.Step();
        Assert.Equal("abcdef", field.Text);
        Assert.Equal("abcdef", text.Text);
        Assert.False(hint.Enabled);
        ui.Host.Input.Type("gh");
        ui.Host.Step();
        Assert.Equal("abcdef", field.Text);

        // One key per frame, from "abcdef": Home and Delete remove the a, End and Left put the
        // caret before the f, and Backspace removes the e. That leaves "bcdf" with the caret
        // between d and f, where the X then goes.
        foreach (var key in new[] { Key.Home, Key.Delete, Key.End, Key.Left, Key.Backspace })
        {
            ui.Host.Input.PressKey(key);
            ui.Host.Step();
        }
        ui.Host.Input.Type("X");
        // Pressed in the same frame as the X is typed: the submitted text must already contain it.
        ui.Host.Input.PressKey(Key.Enter);
        ui.Host.Step();
        Assert.Equal("bcdXf", field.Text);
        // A batch of typing raises one event, not one per character. Caret moves and typing into a
        // full field raise none.
        Assert.Equal(["abcdef", "bcdef", "bcdf", "bcdXf"], changes);
        Assert.Equal(["bcdXf"], submits);

        // A press elsewhere ends the editing.
        ui.Press(ui.ScreenOf(ui.Root, new Vector2(0, 500)));
        ui.Release(ui.ScreenOf(ui.Root, new Vector2(0, 500)));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Input_field_text_is_writable_by_code_while_inactive_and_cut_to_the_limit()
    {
        using var ui = new UiScene();
        var (node, field, text, hint) = Field(ui);
        // No step runs in this test, so the cut, the label and the placeholder must all follow
        // from the setters themselves.
        node.SetActive(false);
        field.CharacterLimit = 3;
        field.Text = "abcdef";
        Assert.Equal("abc", field.Text);
        Assert.Equal("abc", text.Text);
        Assert.False(hint.Enabled);
        field.Text = "";
        Assert.True(hint.Enabled);
    }

    [Fact]
    public void Focused_input_field_draws_a_blinking_caret_after_the_text()
    {
        using var ui = new UiScene();
        var (node, field, text, _) = Field(ui);
        text.Alignment = TextAlign.Left;
        text.FontSize = 20;
        field.Text = "abcd";
        ui.Host.Step();
        ui.Host.Click(node);

        // The caret is a shape whose source is the label's node. Single fails when there is no
        // such shape and also when there are several.
        var caret = ui.Frame().Single(c => c.Kind == DrawKind.Shape && c.Source == text.Node);
        // Four characters of the estimated 10 units each, from the label's left edge at -140.
        Assert.Equal(-100f, caret.Rect.Center.X, 3);
        Assert.Equal(20f, caret.Rect.Height);
        // After 0.6 seconds the caret is in its hidden phase. LastFrame is read directly, because
        // Frame would step again and move the blink on.
        ui.Host.RunSeconds(0.6);
        Assert.DoesNotContain(ui.Host.Renderer.LastFrame, c => c.Kind == DrawKind.Shape && c.Source == text.Node);
    }
}
