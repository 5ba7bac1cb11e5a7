using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quenzel.DesktopBench;

/// <summary>Runs a command as a child and reads its CPU time, peak memory and first-frame line.</summary>
internal static partial class ChildRun
{
    /// <param name="PeakMiB">The largest peak of the command and its descendants, as the kernel counts it.</param>
    /// <param name="OwnPeakMiB">The command's own process alone.</param>
    /// <param name="ChildrenPeakMiB">The peaks of its child processes (the loopback backend's), added up.</param>
    public readonly record struct Result(int Exit, double CpuSeconds, double PeakMiB, double OwnPeakMiB, double ChildrenPeakMiB,
        double? FirstFrameSeconds, string Output);

    [GeneratedRegex(@"First frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"^usage cpu ([0-9.]+) peak ([0-9.]+) own ([0-9.]+) children ([0-9.]+)$", RegexOptions.Multiline)]
    private static partial Regex UsageLine();

    /// <summary>
    /// Runs <c>measure</c> in a child of its own (so the kernel's peak for waited-for children is this command's
    /// alone), which runs the command and prints its usage.
    /// </summary>
    public static Result Measured(string command, params string[] args)
    {
        var output = Capture("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quenzel.DesktopBench.dll"), "measure", command, .. args], out var exit);
        var usage = UsageLine().Match(output);
        if (!usage.Success) throw new InvalidOperationException($"\"{command} {string.Join(' ', args)}\" was not measured:\n{output}");
        var first = FirstFrame().Match(output);
        return new Result(exit,
            double.Parse(usage.Groups[1].Value, CultureInfo.InvariantCulture),
            double.Parse(usage.Groups[2].Value, CultureInfo.InvariantCulture),
            double.Parse(usage.Groups[3].Value, CultureInfo.InvariantCulture),
            double.Parse(usage.Groups[4].Value, CultureInfo.InvariantCulture),
            first.Success ? double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) / 1000 : null,
            output);
    }

    /// <summary>
    /// The <c>measure</c> mode: runs the command with this process's output and prints its usage. The peaks of the
    /// command's own process and of its children are read from their status while they run (every 20 ms), since the
    /// kernel's count for waited-for children gives only the largest of them.
    /// </summary>
    public static int Measure(string command, string[] args)
    {
        var psi = new ProcessStartInfo(command) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var peaks = new Dictionary<int, long>();
        do
        {
            foreach (var pid in (int[])[p.Id, .. Usage.Descendants(p.Id)])
                if (Usage.PeakKiB(pid) is { } kib) peaks[pid] = Math.Max(peaks.GetValueOrDefault(pid), kib);
        }
        while (!p.WaitForExit(20));
        p.WaitForExit();
        var u = Usage.OfChildren();
        var own = peaks.GetValueOrDefault(p.Id) / 1024.0;
        var children = peaks.Where(e => e.Key != p.Id).Sum(e => e.Value) / 1024.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"usage cpu {u.CpuSeconds:F3} peak {u.PeakMiB:F1} own {own:F1} children {children:F1}"));
        return p.ExitCode;
    }

    public static string Capture(string command, IEnumerable<string> args, out int exit)
    {
        var psi = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        exit = p.ExitCode;
        return output + err.Result;
    }
}
