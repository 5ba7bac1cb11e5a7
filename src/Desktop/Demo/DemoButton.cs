using Quenzel.Engine;

namespace Quenzel.Desktop.Demo;

/// <summary>The demo's button: each tap turns it orange, counts the tap on its label and in the preferences.</summary>
public sealed class DemoButton : Component
{
    private Image? image;
    private Label? label;

    public int Taps { get; private set; }

    public void Bind(Button button, Image image, Label label)
    {
        this.image = image;
        this.label = label;
        button.OnClick.AddListener(OnTap);
    }

    private void OnTap()
    {
        Taps++;
        if (image is not null) image.Color = DemoScene.ButtonTapped;
        if (label is not null) label.Text = "Tapped " + Taps;
        Prefs.SetInt(DemoScene.TapsKey, Prefs.GetInt(DemoScene.TapsKey) + 1);
        EngineLog.Log("Demo button tapped (" + Taps + ")");
    }
}
