/*
 * Builds a fixed scene from nodes and components in one pass, so the window, text, images, input
 * and preferences can be tried without a scene file. The host calls Build when the chosen scene
 * path is the demo's, in place of loading a scene. Build hangs everything under one canvas node
 * and hands the button's image and label to DemoButton, which changes them on each tap. The tap
 * and quit keys and the tapped colour are shared with DemoButton and DemoQuitCounter, which read
 * and write the preferences themselves.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Demo;

/// <summary>
/// A small scene built in code, opened by its path "Desktop/Demo" (no file behind it): a title, shapes, a flag,
/// and a button that counts taps in the preferences.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Both keys name counts that grow from run to run; renaming one leaves the count saved under
    /// the old name behind.
    /// </summary>
    public const string TapsKey = "demo_taps";
    public const string QuitsKey = "demo_quits";
    public const string FlagPath = "Common/Img/flags02/FlagofAustria";

    public static readonly Color Background = Color.FromBytes(0x1B, 0x2A, 0x4A);
    public static readonly Color Card = Color.FromBytes(0xF4, 0xE9, 0xD8);
    public static readonly Color ButtonIdle = Color.FromBytes(0x3F, 0xA3, 0x4D);
    public static readonly Color ButtonTapped = Color.FromBytes(0xE8, 0x77, 0x2E);

    /// <summary>Builds the scene into the active scene; returns its root.</summary>
    public static Node Build()
    {
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        // The sizes and offsets below are chosen for this 540 by 960 layout; a 480 wide title
        // leaves 30 free on each side.
        canvas.ReferenceResolution = new Vector2(540, 960);
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<DemoQuitCounter>();

        new Node("Background", root).Stretch().AddComponent<Image>().Color = Background;

        var title = new Node("Title", root).Place(new Vector2(0.5f, 1f), new Vector2(480, 90), new Vector2(0, -90));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Quenzel";
        titleLabel.FontSize = 72;
        titleLabel.Color = Color.White;

        var subtitle = new Node("Subtitle", root).Place(new Vector2(0.5f, 1f), new Vector2(480, 40), new Vector2(0, -160));
        var subtitleLabel = subtitle.AddComponent<Label>();
        subtitleLabel.Text = "Demo scene: Åland, Curaçao, Réunion";
        subtitleLabel.FontSize = 26;
        subtitleLabel.ShrinkToFit = true;
        subtitleLabel.Color = Color.FromBytes(0xC8, 0xD4, 0xF0);

        var card = new Node("Card", root).Place(new Vector2(0.5f, 0.5f), new Vector2(440, 300), new Vector2(0, 90));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Card;
        cardImage.Shape = ShapeKind.RoundedRectangle;
        cardImage.CornerRadius = 36;

        Color[] dots = [Color.FromBytes(0xD6, 0x3B, 0x3B), Color.FromBytes(0xF2, 0xC1, 0x2E), Color.FromBytes(0x2E, 0x86, 0xD6)];
        for (var i = 0; i < dots.Length; i++)
        {
            // For i = 0, 1, 2 the x offset is -120, 0 and 120, which leaves a gap of 40 between
            // dots 80 wide.
            var dot = new Node("Dot" + i, card).Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(-120 + 120 * i, 60));
            var img = dot.AddComponent<Image>();
            img.Shape = ShapeKind.Circle;
            img.Color = dots[i];
        }

        var diamond = new Node("Diamond", card).Place(new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(-110, -70));
        diamond.Rotation = 45;
        diamond.AddComponent<Image>().Color = Color.FromBytes(0x7A, 0x4F, 0xC9);

        var flag = new Node("Flag", card).Place(new Vector2(0.5f, 0.5f), new Vector2(150, 100), new Vector2(60, -70));
        var flagImage = flag.AddComponent<Image>();
        flagImage.PreserveAspect = true;
        flagImage.Sprite = Resources.Load<Sprite>(FlagPath);
        // Without the flag's sprite a gray box takes its place, so the scene still builds when the
        // content is missing.
        if (flagImage.Sprite is null) flagImage.Color = Color.Gray;

        var button = new Node("Button", root).Place(new Vector2(0.5f, 0.5f), new Vector2(320, 110), new Vector2(0, -200));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Shape = ShapeKind.RoundedRectangle;
        // Half the button's height of 110, so its ends are full half circles.
        buttonImage.CornerRadius = 55;
        buttonImage.Color = ButtonIdle;
        var buttonLabel = new Node("Label", button).Stretch().AddComponent<Label>();
        buttonLabel.Text = "Tap me";
        buttonLabel.FontSize = 48;
        buttonLabel.Color = Color.White;
        // The label is stretched over the whole button, so it must not take the taps meant for the
        // button.
        buttonLabel.RaycastTarget = false;
        var demo = button.AddComponent<DemoButton>();
        // Bind adds a click listener on every call, so call it once per button.
        demo.Bind(button.AddComponent<Button>(), buttonImage, buttonLabel);

        return root;
    }

}
