using Quenzel.Engine;

/// <summary>
/// Asks the player to confirm or cancel: a title, a text and two callbacks given by the caller. Each of its two
/// buttons hides the box first and then calls its callback; the backdrop and the close button call neither.
/// </summary>
public class ConfirmBox : ViewBase
{
    public static string path = "MessageBox/Prefab/ConfirmBox";

    public const string TitlePath = "inner/main/PopupBase/Top/Title";
    public const string ContentPath = "inner/main/content";

    private Node? confirmBtn;
    private Node? cancelBtn;
    private Action? onConfirm;
    private Action? onCancel;

    protected override void Bind()
    {
        confirmBtn = Part("main/btn_confirm");
        cancelBtn = Part("main/btn_cancel");
        IUtils.bindClickEvent(confirmBtn, () => Answer(confirmed: true));
        IUtils.bindClickEvent(cancelBtn, () => Answer(confirmed: false));
    }

    /// <summary>Shows the box with its texts; the callbacks replace those of the previous call.</summary>
    public void show(string? title, string? content, Action? onConfirm, Action? onCancel)
    {
        show();
        this.onConfirm = onConfirm;
        this.onCancel = onCancel;
        LabelAt(TitlePath).Text = title ?? "";
        LabelAt(ContentPath).Text = content ?? "";
    }

    private Label LabelAt(string nodePath) =>
        Node.FindRequired(nodePath).GetRequiredComponent<Label>();

    private void Answer(bool confirmed)
    {
        Play(SoundRes.click_btn);
        hide();
        (confirmed ? onConfirm : onCancel)?.Invoke();
    }
}
