namespace Quenzel.Engine;

/// <summary>A text label (plain text, no markup) in the game's font.</summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 10;
}
