/*
 * Prints cost ratios, each beside its upper limit, and returns 2 when one misses its limit or a
 * scene yields no figures, else 0. The measured work runs in child processes. Run first starts
 * this benchmark's own scene mode for each scene, which also leaves a .scene dump in the temporary
 * folder. The second stage feeds those dumps to the bare program, so it depends on the first.
 * ProgramCommand picks the program to compare, and RunCommand times its start script when there is
 * one. Line judges each targeted ratio, and Run gathers the verdicts in one flag.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quenzel.Engine.Testing;

namespace Quenzel.DesktopBench;

/// <summary>
/// The whole comparison in one run: each real scene drawn by our renderer and by the bare variant (CPU per frame of
/// the drawing threads); then the whole program against the bare program over 600 frames for the battle and the
/// lobby (CPU, first frame, peak memory); then the README's run command against the program it starts; each with
/// its ratio and target.
/// </summary>
internal static partial class Report
{
    /// <summary>
    /// Passed to both programs as their frame count and also the divisor for CPU per frame, so the
    /// two uses must stay equal.
    /// </summary>
    private const int ProgramFrames = 600;
    /// <summary>
    /// The targets are upper limits on a ratio of ours to bare, so 1.5 allows half as much again as
    /// the bare drawing.
    /// </summary>
    private const double SceneTarget = 1.5;
    /// <summary>
    /// Odd, so MedianOf picks a real run instead of averaging two.
    /// </summary>
    private const int ProgramRuns = 3;
    private const double CpuTarget = 1.15;
    private const double FirstFrameTarget = 1.6;
    private const double MemoryTarget = 1.2;
    private const double RunCommandTarget = 2;
    private const string BattleScene = "Games/Quenzel/Scenes/Battle";
    private const string LobbyScene = "Games/Quenzel/Scenes/Lobby";

    /// <summary>
    /// Must match the line SceneBench.Measure builds, up to its bare figure; the wall times after
    /// it are ignored. Multiline lets the line stand anywhere in the child's output.
    /// </summary>
    [GeneratedRegex(@"^scene (\S+) commands (\d+) ours ([0-9.]+) bare ([0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex SceneLine();

    public static int Run()
    {
        var bin = AppContext.BaseDirectory;
        var content = Path.Combine(bin, "Content");
        using var work = new TempFolder("quenzel-bench-");
        var folders = 0;
        // The shared counter gives data0, data1 and so on, so no run finds data left by an earlier
        // one.
        string NewFolder() => Directory.CreateDirectory(Path.Combine(work.Path, "data" + folders++)).FullName;
        var scenes = new List<(string Name, string[] Args)>
        {
            ("battle-1", ["--scene", BattleScene, "--level", "1"]),
            ("battle-60", ["--scene", BattleScene, "--level", "60"]),
        };
        // Added only when the level file exists and holds an 8 by 8 grid; otherwise the report
        // goes on without this scene.
        if (FirstLevelOfSize(content, 8, 8) is { } big) scenes.Add(($"battle-8x8-level-{big}", ["--scene", BattleScene, "--level", big.ToString(CultureInfo.InvariantCulture)]));
        if (File.Exists(Path.Combine(content, LobbyScene + ".json"))) scenes.Add(("lobby", ["--scene", LobbyScene]));

        var failed = false;
        Console.WriteLine($"Drawing one settled frame ({SceneBench.SettleFrames} frames in), CPU ms per frame of the main thread and the software GL's workers:");
        foreach (var (name, args) in scenes)
        {
            // The scene child writes its bare steps here, and the whole-program stage looks for
            // the same path, built from the same scene name.
            var dump = Path.Combine(work.Path, name + ".scene");
            // In the child's arguments "--" lands at index 3, so Program.Main takes index 2 as the
            // save path and hands everything after the separator to the real program.
            var output = ChildRun.Capture("dotnet",
                [Path.Combine(bin, "Quenzel.DesktopBench.dll"), "scene", name, dump, "--", .. args, "--data-dir", NewFolder()], out var exit);
            var m = SceneLine().Match(output);
            // A failed scene is printed with its output and counted, but the remaining scenes
            // still run.
            if (exit != 0 || !m.Success)
            {
                Console.WriteLine($"  {name}: no result (exit {exit})\n{output}");
                failed = true;
                continue;
            }
            double ours = Num(m.Groups[3].Value), bare = Num(m.Groups[4].Value);
            // Line prints as well as judges. The |= operator evaluates it even when failed is
            // already true, which a short-circuiting || would not.
            failed |= !Line($"  {name,-24} {m.Groups[2].Value,4} steps  ours {ours,7:F2}  bare {bare,7:F2}", ours / bare, SceneTarget);
        }

        var program = ProgramCommand(bin);
        Console.WriteLine($"Whole program ({program.Description}) against the bare program, {ProgramFrames} frames, medians of {ProgramRuns} interleaved pairs:");
        foreach (var (name, args) in scenes.Where(s => s.Name is "battle-60" or "lobby"))
        {
            var barePath = Path.Combine(work.Path, name + ".scene");
            // There is no dump when the scene child ended before saving one, and then the bare
            // program has nothing to draw.
            if (!File.Exists(barePath)) continue;
            var ours = new List<ChildRun.Result>();
            var bares = new List<ChildRun.Result>();
            // Each round runs the program and then the bare one, so index i in both lists is one
            // pair measured close together, as PairRatio needs.
            for (var run = 0; run < ProgramRuns; run++)
            {
                ours.Add(ChildRun.Measured(program.File, [.. program.Prefix, "--frames", ProgramFrames.ToString(CultureInfo.InvariantCulture), .. args, "--data-dir", NewFolder()]));
                bares.Add(ChildRun.Measured("dotnet", Path.Combine(bin, "Quenzel.DesktopBench.dll"), "bare", barePath,
                    ProgramFrames.ToString(CultureInfo.InvariantCulture)));
            }
            // Finds the first run without a first-frame time and shows its output. The figures
            // below read that time with Value, which would throw on null, so the scene is skipped
            // here.
            if (ours.Concat(bares).Where(r => r.FirstFrameSeconds is null).Select(r => r.Output).FirstOrDefault() is { } silent)
            {
                Console.WriteLine($"  {name}: a run did not draw\n{silent}");
                failed = true;
                continue;
            }
            double Median(Func<ChildRun.Result, double> figure, List<ChildRun.Result> runs) => MedianOf(runs.Select(figure));
            // The median of the pairs' ratios, not the ratio of the printed medians. With ours 10,
            // 30, 12 and bare 10, 20, 8 the pairs give 1, 1.5, 1.5, so 1.5, while the medians 12
            // and 10 would give 1.2.
            double PairRatio(Func<ChildRun.Result, double> figure) => MedianOf(ours.Zip(bares, (o, b) => figure(o) / figure(b)));
            Console.WriteLine($"  {name}:");
            // Seconds for a run become milliseconds per frame: 6 s over 600 frames is 10 ms. The
            // ratio needs no such step, as both sides have the same frame count.
            failed |= !Line(string.Create(CultureInfo.InvariantCulture,
                $"    CPU per frame (the backend's process included)  program {Median(r => r.CpuSeconds, ours) / ProgramFrames * 1000,7:F2} ms   bare {Median(r => r.CpuSeconds, bares) / ProgramFrames * 1000,7:F2} ms "),
                PairRatio(r => r.CpuSeconds), CpuTarget);
            failed |= !Line(string.Create(CultureInfo.InvariantCulture,
                $"    first frame after start                         program {Median(r => r.FirstFrameSeconds!.Value, ours),7:F3} s    bare {Median(r => r.FirstFrameSeconds!.Value, bares),7:F3} s  "),
                PairRatio(r => r.FirstFrameSeconds!.Value), FirstFrameTarget);
            failed |= !Line(string.Create(CultureInfo.InvariantCulture,
                $"    peak memory, the game's process alone           program {Median(r => r.OwnPeakMiB, ours),7:F1} MiB  bare {Median(r => r.OwnPeakMiB, bares),7:F1} MiB"),
                PairRatio(r => r.OwnPeakMiB), MemoryTarget);
            // Printed for information only: it bypasses Line, so it can't fail the report.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    peak memory, the backend's process               {Median(r => r.ChildrenPeakMiB, ours),7:F1} MiB; both added up {Median(r => r.OwnPeakMiB + r.ChildrenPeakMiB, ours):F1} MiB, ratio {PairRatio(r => r.OwnPeakMiB + r.ChildrenPeakMiB):F2}x (no target)"));
        }
        // RunScript is null when the copy beside the benchmark is used, and this comparison is
        // then left out.
        if (program.RunScript is { } script) failed |= !RunCommand(script, program, args: ["--frames", "1", "--scene", BattleScene, "--level", "60"], NewFolder);
        return failed ? 2 : 0;
    }

    /// <summary>
    /// The README's run command, run again with nothing changed (its check for changed sources included), against the
    /// program it starts started directly: wall time from start to exit of a one-frame run.
    /// </summary>
    private static bool RunCommand(string script, (string File, string[] Prefix, string Description, string? RunScript) program, string[] args, Func<string> newFolder)
    {
        // Both lists get the same arguments in the same order, so Zip below compares runs made one
        // after the other. ProgramCommand has already run the script once, which keeps a first
        // build out of these times.
        var viaScript = new List<double>();
        var direct = new List<double>();
        for (var run = 0; run < ProgramRuns; run++)
        {
            viaScript.Add(WallSeconds(script, [.. args, "--data-dir", newFolder()]));
            direct.Add(WallSeconds(program.File, [.. program.Prefix, .. args, "--data-dir", newFolder()]));
        }
        Console.WriteLine($"The run command again with nothing changed against the program it starts, one frame of battle-60 to exit, medians of {ProgramRuns} pairs:");
        return Line(string.Create(CultureInfo.InvariantCulture,
            $"  {Path.GetFileName(script)} {MedianOf(viaScript),7:F3} s   the program {MedianOf(direct),7:F3} s "),
            MedianOf(viaScript.Zip(direct, (a, b) => a / b)), RunCommandTarget);
    }

    private static double WallSeconds(string file, string[] args)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        ChildRun.Capture(file, args, out var exit);
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        // A failed run may end early and look fast, so it throws instead of returning a time.
        if (exit != 0) throw new InvalidOperationException($"\"{file} {string.Join(' ', args)}\" exited {exit}.");
        return seconds;
    }

    /// <summary>
    /// The program the README's run command starts (built by it first, untimed, when a source changed), found from
    /// the checkout this benchmark was built in; else the copy built beside the benchmark.
    /// </summary>
    private static (string File, string[] Prefix, string Description, string? RunScript) ProgramCommand(string bin)
    {
        // Climbs from the output folder towards the root. The nearest run.sh decides: if it fails
        // or leaves neither build, the loop breaks to the fallback and doesn't search higher.
        for (var dir = new DirectoryInfo(bin); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "run.sh");
            if (!File.Exists(script)) continue;
            // Must come before the file checks below, since this run may create the files they
            // look for.
            ChildRun.Capture(script, ["--help"], out var exit);
            if (exit != 0) break;
            // The ahead-of-time build is the program itself; the fallback builds leave an assembly.
            var assembly = Path.Combine(dir.FullName, "artifacts/desktop/Quenzel.Desktop.dll");
            // Tested before the native file, so the assembly is chosen when both are present.
            if (File.Exists(assembly)) return ("dotnet", [assembly], "as run.sh builds it, an assembly", script);
            var native = Path.Combine(dir.FullName, "artifacts/desktop/Quenzel.Desktop");
            if (File.Exists(native)) return (native, [], "as run.sh builds it, compiled ahead of time", script);
            break;
        }
        return ("dotnet", [Path.Combine(bin, "Quenzel.Desktop.dll")], "the copy beside the benchmark", null);
    }

    /// <summary>
    /// For 4, 1, 3, 2 the two middle values of the sorted list give 2.5. The input must not be
    /// empty, or the index becomes -1 and throws.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Compares the unrounded value, limit included: against 1.5, a ratio of 1.504 prints as 1.50x
    /// and is still not met. NaN, as from 0 / 0, also counts as not met.
    /// </summary>
    private static bool Line(string text, double value, double target)
    {
        var met = value <= target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{text}  ratio {value:F2}x (target <= {target}x) {(met ? "met" : "NOT MET")}"));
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
            // Levels are tried in file order. One of the right size whose name isn't a whole
            // number is passed over and the search goes on.
            if (puzzle.GetProperty("row").GetInt32() == rows && puzzle.GetProperty("col").GetInt32() == cols
                && int.TryParse(level.Name, out var n)) return n;
        }
        return null;
    }
}
