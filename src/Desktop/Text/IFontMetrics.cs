namespace Quenzel.Desktop.Text;

/// <summary>Measures text in the font used for drawing.</summary>
public interface IFontMetrics
{
    /// <summary>The width of one line of text at <paramref name="fontSize"/>, in the same units.</summary>
    float Width(string text, float fontSize);

    /// <summary>The distance between two lines' tops at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
