using System.Globalization;
using Raylib_cs;

namespace Quenzel.DesktopBench;

/// <summary>
/// The bare program: a window of the program's size drawing a saved scene with the window library's own calls at
/// 60 frames per second with vertical sync, as the program does, for a number of frames. Prints how long after
/// the process started its first frame was on screen.
/// </summary>
internal static class BareProgram
{
    public static int Run(string scenePath, int frames, string fontPath)
    {
        var steps = BareScene.Load(scenePath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        using (var drawer = new BareDrawer(steps, fontPath))
        {
            for (var f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
            {
                Raylib.BeginDrawing();
                drawer.Draw();
                Raylib.EndDrawing();
                if (f == 1)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {Usage.SinceProcessStart() * 1000:F0} ms after start."));
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
