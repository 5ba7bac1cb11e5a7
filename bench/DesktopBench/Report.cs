using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quenzel.Engine.Testing;

namespace Quenzel.DesktopBench;

/// <summary>
/// The whole comparison in one run: each real scene drawn by our renderer and by the bare variant (CPU per frame of
/// the drawing threads), then the whole program against the bare program over 600 frames (CPU, peak memory, first
/// frame), with the ratios and their targets.
/// </summary>
internal static partial class Report
{
    private const int ProgramFrames = 600;
    private const double SceneTarget = 1.5;
    private const double FirstFrameTarget = 0.4;
    private const double MemoryTarget = 1.25;
    private const string BattleScene = "Games/Quenzel/Scenes/Battle";
    private const string LobbyScene = "Games/Quenzel/Scenes/Lobby";

    [GeneratedRegex(@"^scene (\S+) commands (\d+) ours ([0-9.]+) bare ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex SceneLine();

    public static int Run()
    {
        var bin = AppContext.BaseDirectory;
        var content = Path.Combine(bin, "Content");
        using var work = new TempFolder("quenzel-bench-");
        var folders = 0;
        string NewFolder() => Directory.CreateDirectory(Path.Combine(work.Path, "data" + folders++)).FullName;
        var scenes = new List<(string Name, string[] Args)>
        {
            ("battle-1", ["--scene", BattleScene, "--level", "1"]),
            ("battle-60", ["--scene", BattleScene, "--level", "60"]),
        };
        if (FirstLevelOfSize(content, 8, 8) is { } big) scenes.Add(($"battle-8x8-level-{big}", ["--scene", BattleScene, "--level", big.ToString(CultureInfo.InvariantCulture)]));
        if (File.Exists(Path.Combine(content, LobbyScene + ".json"))) scenes.Add(("lobby", ["--scene", LobbyScene]));

        var failed = false;
        Console.WriteLine($"Drawing one settled frame ({SceneBench.SettleFrames} frames in), CPU ms per frame of the main thread and the software GL's workers:");
        foreach (var (name, args) in scenes)
        {
            var dump = Path.Combine(work.Path, name + ".scene");
            var output = ChildRun.Capture("dotnet",
                [Path.Combine(bin, "Quenzel.DesktopBench.dll"), "scene", name, dump, "--", .. args, "--data-dir", NewFolder()], out var exit);
            var m = SceneLine().Match(output);
            if (exit != 0 || !m.Success)
            {
                Console.WriteLine($"  {name}: no result (exit {exit})\n{output}");
                failed = true;
                continue;
            }
            double ours = Num(m.Groups[3].Value), bare = Num(m.Groups[4].Value);
            failed |= !Line($"  {name,-24} {m.Groups[2].Value,4} steps  ours {ours,7:F2}  bare {bare,7:F2}", ours / bare, SceneTarget);
        }

        Console.WriteLine($"Whole program against the bare program, {ProgramFrames} frames of battle-60:");
        var desktop = Path.Combine(bin, "Quenzel.Desktop.dll");
        var program = ChildRun.Measured("dotnet", desktop, "--frames", ProgramFrames.ToString(CultureInfo.InvariantCulture),
            "--scene", BattleScene, "--level", "60", "--data-dir", NewFolder());
        var barePath = Path.Combine(work.Path, "battle-60.scene");
        var bareRun = ChildRun.Measured("dotnet", Path.Combine(bin, "Quenzel.DesktopBench.dll"), "bare", barePath,
            ProgramFrames.ToString(CultureInfo.InvariantCulture));
        if (program.FirstFrameSeconds is not { } ours1 || bareRun.FirstFrameSeconds is not { } bare1)
        {
            Console.WriteLine($"  a run did not draw (program exit {program.Exit}, bare exit {bareRun.Exit})\n{program.Output}\n{bareRun.Output}");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  CPU per frame            program {program.CpuSeconds / ProgramFrames * 1000,7:F2} ms  bare {bareRun.CpuSeconds / ProgramFrames * 1000,7:F2} ms  ratio {program.CpuSeconds / bareRun.CpuSeconds:F2}"));
        failed |= !Line($"  first frame after start  program {ours1,7:F3} s   bare {bare1,7:F3} s ", ours1, FirstFrameTarget, "s");
        failed |= !Line($"  peak memory              program {program.PeakMiB,7:F1} MiB bare {bareRun.PeakMiB,7:F1} MiB", program.PeakMiB / bareRun.PeakMiB, MemoryTarget);
        return failed ? 2 : 0;
    }

    private static bool Line(string text, double value, double target, string unit = "x")
    {
        var met = value <= target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{text}  {(unit == "x" ? "ratio " : "")}{value:F2}{unit} (target <= {target}{unit}) {(met ? "met" : "NOT MET")}"));
        return met;
    }

    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The number of the first level whose grid has the given size, from the level file.</summary>
    private static int? FirstLevelOfSize(string content, int rows, int cols)
    {
        var file = Path.Combine(content, "Features/Resources/GameConfig/quenzel.json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var level in doc.RootElement.EnumerateObject())
        {
            var puzzle = level.Value.GetProperty("puzzle");
            if (puzzle.GetProperty("row").GetInt32() == rows && puzzle.GetProperty("col").GetInt32() == cols
                && int.TryParse(level.Name, out var n)) return n;
        }
        return null;
    }
}
