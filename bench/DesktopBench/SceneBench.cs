using System.Diagnostics;
using System.Globalization;
using Quenzel.Desktop;
using Quenzel.Desktop.Options;
using Quenzel.Desktop.Rendering;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.DesktopBench;

/// <summary>
/// Runs the real program in this process until its scene has settled, takes that frame's draw list, then draws
/// it in the program's window by our renderer and by <see cref="BareDrawer"/> in turns and prints the CPU time
/// per frame of the threads that draw (main thread and software GL workers). Optionally saves the bare steps
/// for <see cref="BareProgram"/>.
/// </summary>
internal static class SceneBench
{
    public const int SettleFrames = 150;
    private const int Rounds = 4;
    private const int FramesPerRound = 60;

    public static int Run(string name, string? dumpPath, string[] programArgs)
    {
        string? line = null;
        void Attach(DesktopHost host) => host.FrameDrawn += (runtime, frame) =>
        {
            if (frame == SettleFrames) line = Measure(name, runtime, dumpPath);
        };
        Desktop.Hosting.GameAssemblies.EnsureLoaded();
        var exit = new DesktopCommandLine().Invoke([.. programArgs, "--frames", (SettleFrames + 1).ToString(CultureInfo.InvariantCulture)],
            options => Desktop.Program.Run(options, Attach));
        if (line is null)
        {
            Console.Error.WriteLine($"{name}: the program ended (exit {exit}) before its scene settled.");
            return 1;
        }
        Console.WriteLine(line);
        return 0;
    }

    private static string Measure(string name, EngineRuntime runtime, string? dumpPath)
    {
        var renderer = (RaylibRenderer)runtime.Renderer;
        var list = SceneCapture.Copy(runtime.LastDrawList);
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        var bareSteps = SceneCapture.ToBare(list, h);
        if (dumpPath is not null) BareScene.Save(dumpPath, bareSteps);
        using var bare = new BareDrawer(bareSteps, Path.Combine(runtime.ContentRoot, DesktopHost.FontRelativePath));
        void Ours() => renderer.Render(list, w, h);
        Frames(Ours, FramesPerRound);
        Frames(bare.Draw, FramesPerRound);
        double ours = 0, bareCpu = 0, oursWall = 0, bareWall = 0;
        // Alternating rounds, so a change in the machine's load falls on both alike.
        for (var r = 0; r < Rounds; r++)
        {
            var (cpu, wall) = Frames(Ours, FramesPerRound);
            ours += cpu;
            oursWall += wall;
            (cpu, wall) = Frames(bare.Draw, FramesPerRound);
            bareCpu += cpu;
            bareWall += wall;
        }
        const int n = Rounds * FramesPerRound;
        return string.Create(CultureInfo.InvariantCulture,
            $"scene {name} commands {list.Count} ours {ours / n * 1000:F2} bare {bareCpu / n * 1000:F2} ours-wall {oursWall / n * 1000:F2} bare-wall {bareWall / n * 1000:F2}");
    }

    private static (double Cpu, double Wall) Frames(Action draw, int frames)
    {
        var cpu = Usage.DrawingThreadsCpu();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
        }
        return (Usage.DrawingThreadsCpu() - cpu, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }
}
