/*
 * Checks which presses on a confirm box run a callback, which merely close it, and what a second
 * show replaces. Shown builds the stage, opens the box, calls show with two recording callbacks
 * and runs a frame. It hands back stage, box and call list; the tests press controls by path, then
 * read the list, the node's active state and the sound count.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

public class ConfirmBoxTests
{
    private const string Click = "bubble_effect_04";

    private static (PopupStage Stage, ConfirmBox Box, List<string> Calls) Shown(string? title = "Delete?", string? content = "Sure?")
    {
        var stage = new PopupStage();
        var box = stage.Open<ConfirmBox>(ConfirmBox.path);
        var calls = new List<string>();
        // The callbacks record whether the box is still active at the moment they run. "confirm,
        // open False" therefore proves that the box was hidden before its callback was called.
        box.show(title, content,
            () => calls.Add("confirm, open " + box.Node.ActiveSelf),
            () => calls.Add("cancel, open " + box.Node.ActiveSelf));
        stage.Host.Step();
        return (stage, box, calls);
    }

    [Theory]
    [InlineData("btn_confirm", "confirm, open False")]
    [InlineData("btn_cancel", "cancel, open False")]
    public void A_button_hides_the_box_first_then_calls_its_own_callback_once(string button, string expected)
    {
        var (stage, box, calls) = Shown();
        // Shown hands the stage over inside a tuple, so the test takes ownership here and disposes
        // it on leaving.
        using var _ = stage;
        Assert.Equal(("Delete?", "Sure?"), (PopupStage.TextOf(box.Node, ConfirmBox.TitlePath), PopupStage.TextOf(box.Node, ConfirmBox.ContentPath)));

        stage.Click(box.InnerRect!.Find("main/" + button)!);

        Assert.Equal([expected], calls);
        Assert.False(box.Node.ActiveSelf);
        Assert.Equal(1, stage.Sounds(Click));
    }

    [Fact]
    public void Backdrop_and_close_button_hide_the_box_without_calling_either_callback()
    {
        var (stage, box, calls) = Shown();
        using var _ = stage;
        stage.ClickBackdrop(box.Node);
        Assert.False(box.Node.ActiveSelf);

        // Shows the same box again after the backdrop hid it. These callbacks write to the same
        // list, so the empty list at the end covers both closings.
        box.show("Again", "", () => calls.Add("confirm"), () => calls.Add("cancel"));
        stage.Host.Step();
        stage.Click(box.InnerRect!.Find("main/PopupBase/Top/close")!);

        Assert.False(box.Node.ActiveSelf);
        Assert.Empty(calls);
        Assert.Equal(2, stage.Sounds(Click));
    }

    [Fact]
    public void A_new_show_replaces_texts_and_callbacks_and_absent_texts_show_empty()
    {
        var (stage, box, calls) = Shown();
        using var _ = stage;
        box.show(null, null, () => calls.Add("second confirm"), null);
        stage.Host.Step();
        Assert.Equal(("", ""), (PopupStage.TextOf(box.Node, ConfirmBox.TitlePath), PopupStage.TextOf(box.Node, ConfirmBox.ContentPath)));

        // The second show passed null for cancel, so an entry here would mean that the first
        // show's callback had survived.
        stage.Click(box.InnerRect!.Find("main/btn_cancel")!);
        Assert.Empty(calls);
        box.show("t", "c", () => calls.Add("third confirm"), null);
        stage.Host.Step();
        stage.Click(box.InnerRect!.Find("main/btn_confirm")!);

        Assert.Equal(["third confirm"], calls);
    }
}
