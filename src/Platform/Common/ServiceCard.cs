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

    // The cards on screen, in the order they were shown (main thread only).
    private static readonly List<ServiceCard> Shown = [];

    static ServiceCard() => StaticReset.Register(Shown.Clear);

    public ServiceCard(string name, Vector2 panelSize, Color backdrop, Color panel)
    {
        Root = new Node(name);
        var canvas = Root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(720, 1280);
        canvas.MatchWidthOrHeight = 0.5f;
        Root.KeepAcrossScenes();
        Root.SetActive(false);

        // The backdrop catches every press, so nothing under the card is touched.
        new Node("Backdrop", Root).Stretch().AddComponent<Image>().Color = backdrop;
        Panel = new Node("Panel", Root).Place(new Vector2(0.5f, 0.5f), panelSize, Vector2.Zero);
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
        Shown.Remove(this);
        Shown.Add(this);
    }

    /// <summary>Hides the card; the input goes back to the card shown before it while that one still shows, else to the game.</summary>
    public void Hide()
    {
        Root.SetActive(false);
        Shown.Remove(this);
        var ui = EngineRuntime.Current.Ui;
        if (ui.InputOwner == Root)
            ui.InputOwner = Shown.LastOrDefault(c => c.IsShowing)?.Root;
    }

    public Label AddLabel(string name, string text, float fontSize, Vector2 size, Vector2 position, Color color)
    {
        var label = new Node(name, Panel).Place(new Vector2(0.5f, 0.5f), size, position).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A plain shape on the panel (or on <paramref name="parent"/>), drawn under what is added after it.</summary>
    public Image AddImage(string name, Vector2 size, Vector2 position, Color color, ShapeKind shape, Node? parent = null)
    {
        var image = new Node(name, parent ?? Panel).Place(new Vector2(0.5f, 0.5f), size, position).AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = Math.Min(size.X, size.Y) / 2;
        image.RaycastTarget = false;
        return image;
    }

    public Button AddButton(string name, string text, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var node = new Node(name, Panel).Place(new Vector2(0.5f, 0.5f), size, position);
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = size.Y / 2;
        // Inset by half the button's height each side, so a long text keeps clear of the rounded ends.
        var labelNode = new Node("Label", node).Stretch();
        labelNode.SizeDelta = new Vector2(-size.Y / 2, 0);
        var label = labelNode.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size.Y * 0.45f;
        label.Color = Color.White;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

}
