using System.Globalization;
using Quenzel.Desktop.Rendering;
using Quenzel.Desktop.Text;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.DesktopBench;

/// <summary>
/// Frame cost, first frame and memory of the desktop program against bare window-library programs. Run under a
/// display (Xvfb; LIBGL_ALWAYS_SOFTWARE=1 for the software renderer):
/// <c>dotnet run -c Release --project bench/DesktopBench</c> prints every figure with its ratio and target.
/// Modes for a single figure: <c>scene NAME [SAVE] -- PROGRAM-ARGS</c> (one real scene, ours against bare),
/// <c>bare SCENE-FILE [frames]</c> (the bare program), <c>measure COMMAND ARGS</c> (a command's CPU and peak memory),
/// <c>busy ours|bare [frames] [font] [all|shapes|text]</c> (a synthetic scene of many small shapes and texts).
/// </summary>
public static class Program
{
    private static string DefaultFont => Path.Combine(AppContext.BaseDirectory, "Content/Features/Resources/Common/Fonts/Fredoka.ttf");

    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "report";
        switch (mode)
        {
            case "report":
                return Report.Run();
            case "scene" when args.Length >= 2:
                var split = Array.IndexOf(args, "--");
                var save = split > 2 || (split < 0 && args.Length > 2) ? args[2] : null;
                return SceneBench.Run(args[1], save, split < 0 ? [] : args[(split + 1)..]);
            case "bare" when args.Length >= 2:
                return BareProgram.Run(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600, DefaultFont);
            case "measure" when args.Length >= 2:
                return ChildRun.Measure(args[1], args[2..]);
            case "busy":
                return Busy(args.Length > 1 ? args[1] : "ours", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600,
                    args.Length > 3 ? args[3] : DefaultFont, args.Length > 4 ? args[4] : "all");
            default:
                Console.Error.WriteLine("Modes: report | scene NAME [SAVE] -- ARGS | bare SCENE-FILE [frames] | measure COMMAND ARGS | busy ours|bare [frames] [font] [kind]");
                return 64;
        }
    }

    private static int Busy(string mode, int frames, string font, string kind)
    {
        const int w = 540, h = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "bench");
        var list = BusyScene.Build(w, h, shapes: kind != "text", texts: kind != "shapes");
        var fonts = FontSet.Load(font, Countries.All.Values);
        var renderer = new RaylibRenderer(fonts);
        var bare = new BareDrawer(SceneCapture.ToBare(list, h), font);
        var times = new List<double>(frames);
        for (var f = 0; f < frames + 30; f++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (mode == "bare") bare.Draw();
            else renderer.Render(list, w, h);
            Raylib.EndDrawing();
            if (f >= 30) times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode}: median {times[times.Count / 2]:F3} ms, mean {times.Average():F3} ms over {times.Count} frames"));
        bare.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
