using BenchmarkDotNet.Attributes;
using Quenzel.Desktop.Text;
using Quenzel.Engine;

namespace Quenzel.Bench;

/// <summary>
/// Laying out what a backend may send, in a ranking row's name box (wrapping, shrinking to fit), with a measurer
/// that walks the text as a font does. Targets: a name clipped for drawing under 0.01 ms (measured 0.13 us);
/// 60,000 units of letters, of marks on three letters, or of short words each under 50 ms (measured 20 ms,
/// 0.08 ms and 42 ms; the layout that measured each line again per word took seconds on the words).
/// </summary>
[MemoryDiagnoser]
public class HostileTextBenchmarks
{
    // Half the font size per character, marks taking no room; walks every character.
    private sealed class Walking : IFontMetrics
    {
        public float Width(string text, float fontSize)
        {
            var units = 0;
            foreach (var c in text)
                if (c is < '\u0300' or > '\u036F') units++;
            return units * fontSize / 2f;
        }

        public float LineHeight(float fontSize) => fontSize * 1.15f;
    }

    private static readonly Walking Metrics = new();
    private string text = "";

    [Params("letters", "marks", "words", "clipped")]
    public string Kind { get; set; } = "letters";

    [GlobalSetup]
    public void SetUp() => text = Kind switch
    {
        "letters" => new string('n', 60_000),
        "marks" => "abc" + new string('\u0301', 60_000),
        "words" => string.Concat(Enumerable.Repeat("ab ", 20_000)),
        _ => DisplayName.Clip("abc" + new string('\u0301', 60_000)),
    };

    [Benchmark]
    public LaidOutText Layout() =>
        TextLayout.Layout(text, 420, 60, 32, TextAlign.Left, wrap: true, shrinkToFit: true, 17, Metrics);
}
