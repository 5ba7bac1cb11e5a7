using System.Diagnostics;
using System.Numerics;
using Quenzel.Desktop.Rendering;
using Quenzel.Desktop.Text;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.DesktopBench;

/// <summary>
/// Frame cost of the desktop renderer against a bare program drawing the same primitives with plain window-library
/// calls. Run under a display (Xvfb with LIBGL_ALWAYS_SOFTWARE=1 for the software renderer):
/// <c>dotnet run -c Release --project bench/DesktopBench -- ours|bare [frames] [font] [all|shapes|text]</c>.
/// Prints the median and mean frame time in milliseconds.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "ours";
        var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        var font = args.Length > 2 ? args[2] : Path.Combine(AppContext.BaseDirectory, "Content/Features/Resources/Common/Fonts/Fredoka.ttf");
        const int w = 540, h = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "bench");
        var kind = args.Length > 3 ? args[3] : "all";
        var list = BusyScene.Build(w, h, shapes: kind != "text", texts: kind != "shapes");
        var fonts = FontSet.Load(font, Countries.All.Values);
        var renderer = new RaylibRenderer(fonts);
        var bareFont = fonts.Pick(40);
        var times = new List<double>(frames);
        for (var f = 0; f < frames + 30; f++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (mode == "bare") DrawBare(list, bareFont, h);
            else renderer.Render(list, w, h);
            Raylib.EndDrawing();
            if (f >= 30) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"{mode}: median {times[times.Count / 2]:F3} ms, mean {times.Average():F3} ms over {times.Count} frames");
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // The same shapes and texts with the window library's own calls (its segment counts, no edge fringe).
    private static void DrawBare(DrawList list, Font font, float h)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (ref readonly var c in list.AsSpan())
        {
            var p = new Vector2(c.Transform.M31, h - c.Transform.M32);
            var col = new Raylib_cs.Color((byte)(c.Color.R * 255), (byte)(c.Color.G * 255), (byte)(c.Color.B * 255), (byte)(c.Color.A * 255));
            var angle = -MathF.Atan2(c.Transform.M12, c.Transform.M11) * 180f / MathF.PI;
            if (c.Kind == DrawKind.Text)
            {
                var size = Raylib.MeasureTextEx(font, c.Text!, c.FontSize, 0);
                Raylib.DrawTextEx(font, c.Text!, p - size / 2, c.FontSize, 0, col);
                continue;
            }
            var r = new Rectangle(p.X, p.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Shape)
            {
                case ShapeKind.Circle:
                    Raylib.DrawCircleV(p, c.Rect.Width / 2, col);
                    break;
                case ShapeKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(new Rectangle(p.X - r.Width / 2, p.Y - r.Height / 2, r.Width, r.Height),
                        2 * c.CornerRadius / MathF.Min(r.Width, r.Height), 8, col);
                    break;
                default:
                    Raylib.DrawRectanglePro(r, new Vector2(r.Width / 2, r.Height / 2), angle, col);
                    break;
            }
        }
    }
}
