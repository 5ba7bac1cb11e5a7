using System.Text;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>Writes an input script for the program's --input-script option, event by event.</summary>
internal sealed class InputScriptBuilder
{
    private readonly StringBuilder text = new();

    /// <summary>A press and, two frames later, the release at the same window pixel.</summary>
    public InputScriptBuilder Click(int frame, (int X, int Y) at)
    {
        text.AppendLine($"{frame} press {at.X} {at.Y}");
        text.AppendLine($"{frame + 2} release {at.X} {at.Y}");
        return this;
    }

    /// <summary>
    /// A press on the first point, moves through the others two frames apart (with a stop half-way to each), and
    /// the release two frames after the last at <paramref name="releaseAt"/>. Returns the frame of the release.
    /// </summary>
    public int Drag(int frame, IReadOnlyList<(int X, int Y)> points, (int X, int Y) releaseAt)
    {
        text.AppendLine($"{frame} press {points[0].X} {points[0].Y}");
        for (var i = 1; i < points.Count; i++)
        {
            var (a, b) = (points[i - 1], points[i]);
            text.AppendLine($"{frame += 2} move {(a.X + b.X) / 2} {(a.Y + b.Y) / 2}");
            text.AppendLine($"{frame += 2} move {b.X} {b.Y}");
        }
        text.AppendLine($"{frame += 2} release {releaseAt.X} {releaseAt.Y}");
        return frame;
    }

    /// <summary>A PNG of what the frame draws.</summary>
    public InputScriptBuilder Screenshot(int frame, string path)
    {
        text.AppendLine($"{frame} screenshot {path}");
        return this;
    }

    public override string ToString() => text.ToString();
}
