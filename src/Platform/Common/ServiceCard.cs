using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// A card of an outside service drawn in the window over the game, as another app's screen would be: its own
/// surface kept across scenes, drawn in front of everything, and while it shows the only thing that takes input.
/// </summary>
internal sealed class ServiceCard
{
    public static readonly Color Ink = Color.FromBytes(0x22, 0x22, 0x2A);
    public static readonly Color Accent = Color.FromBytes(0x2E, 0x86, 0xD6);

    public ServiceCard(string name, Vector2 panelSize, Color backdrop, Color panel)
    {
        Root = new Node(name);
        var canvas = Root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(720, 1280);
        canvas.MatchWidthOrHeight = 0.5f;
        Root.KeepAcrossScenes();
        Root.SetActive(false);

        // The backdrop catches every press, so nothing under the card is touched.
        Stretch(new Node("Backdrop", Root)).AddComponent<Image>().Color = backdrop;
        Panel = Place(new Node("Panel", Root), new Vector2(0.5f, 0.5f), panelSize, Vector2.Zero);
        var image = Panel.AddComponent<Image>();
        image.Color = panel;
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = 28;
    }

    public Node Root { get; }

    public Node Panel { get; }

    public bool IsShowing => Root is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>False once the engine that held the card has gone (a new one needs a new card).</summary>
    public bool IsUsable => !Root.IsDestroyed && EngineRuntime.IsRunning && Root.Scene == EngineRuntime.Current.Scenes.Persistent;

    public void Show()
    {
        Root.SetAsLastSibling();
        Root.SetActive(true);
        EngineRuntime.Current.Ui.InputOwner = Root;
    }

    public void Hide()
    {
        Root.SetActive(false);
        var ui = EngineRuntime.Current.Ui;
        if (ui.InputOwner == Root)
            ui.InputOwner = null;
    }

    public Label AddLabel(string name, string text, float fontSize, Vector2 size, Vector2 position, Color color)
    {
        var label = Place(new Node(name, Panel), new Vector2(0.5f, 0.5f), size, position).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        return label;
    }

    public Button AddButton(string name, string text, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var node = Place(new Node(name, Panel), new Vector2(0.5f, 0.5f), size, position);
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = size.Y / 2;
        var label = Stretch(new Node("Label", node)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size.Y * 0.45f;
        label.Color = Color.White;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static Node Stretch(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = Vector2.Zero;
        node.AnchoredPosition = Vector2.Zero;
        return node;
    }

    private static Node Place(Node node, Vector2 anchor, Vector2 size, Vector2 position)
    {
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }
}
