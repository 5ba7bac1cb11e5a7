using Quenzel.Engine;

/// <summary>
/// Keeps a toast's panel and shadow at the opacity of its text, so that they rise and fade together with it.
/// Sits on the toast's text node; every image of that node and its children follows the node's label.
/// </summary>
public class ToastBacking : Component
{
    private readonly List<(Image Image, float Alpha)> images = [];
    private Label? label;

    public override void SetUp()
    {
        label = Node.GetComponent<Label>();
        foreach (var image in Node.GetComponentsInChildren<Image>(includeInactive: true)) images.Add((image, image.Color.A));
        Follow();
    }

    public override void Update() => Follow();

    private void Follow()
    {
        if (label is null) return;
        var alpha = label.Color.A;
        foreach (var (image, full) in images) image.Color = image.Color.WithAlpha(full * alpha);
    }
}
