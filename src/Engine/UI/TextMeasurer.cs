namespace Quenzel.Engine;

/// <summary>Measures the width of a run of text at a font size, in the label's local units.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>A font-free estimate (half the font size per character), used until a renderer sets its own.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
}
