using System.Numerics;
using Quenzel.Engine;

/// <summary>
/// The floating toast: each <see cref="show"/> makes a text rise 300 units from the template's place and fade
/// out over 2.5 seconds; any number float at once, and finished ones are reused.
/// </summary>
public class MessageBox : ViewBase
{
    public static string path = "MessageBox/Prefab/MessageBox";

    public const string ContentPath = "inner/main/content";
    public const float RiseSeconds = 2.5f;
    public static readonly Vector3 RiseTo = new(0, 300, 0);

    private Node? preMessageContent;
    private readonly List<Node> messageList = [];

    protected override bool HasFrame => false;

    /// <summary>The toast nodes made so far, in creation order.</summary>
    public IReadOnlyList<Node> Messages => messageList;

    /// <summary>Starts one toast with the text and returns at once.</summary>
    public void show(string? content)
    {
        Node.SetActive(true);
        if (preMessageContent is null)
        {
            preMessageContent = Node.Find(ContentPath)
                                ?? throw new InvalidOperationException("MessageBox: the template has no \"" + ContentPath + "\".");
            preMessageContent.SetActive(false);
        }

        var toast = messageList.Find(n => n.Exists() && !n.ActiveSelf);
        if (toast is null)
        {
            var holder = preMessageContent.Parent!;
            toast = Node.Instantiate(preMessageContent, holder);
            IUtils.setParent(toast, holder);
            messageList.Add(toast);
        }

        toast.SetActive(true);
        Tweens.Kill(toast);
        toast.LocalPosition = Vector3.Zero;

        var label = toast.GetRequiredComponent<Label>();
        label.Text = content ?? "";
        label.TweenAlpha(1f, 0f).SetEase(Ease.OutCubic);

        toast.TweenLocalPosition(toast.LocalPosition, 0f).OnComplete(() =>
        {
            toast.TweenLocalPosition(RiseTo, RiseSeconds).OnComplete(() => toast.SetActive(false));
            label.TweenAlpha(0f, RiseSeconds).SetEase(Ease.OutCubic);
        });
    }
}
