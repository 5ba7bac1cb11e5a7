using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quenzel.DesktopBench;

/// <summary>Runs a command as a child and reads its CPU time, peak memory and first-frame line.</summary>
internal static partial class ChildRun
{
    public readonly record struct Result(int Exit, double CpuSeconds, double PeakMiB, double? FirstFrameSeconds, string Output);

    [GeneratedRegex(@"First frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"^usage cpu ([0-9.]+) peak ([0-9.]+)$", RegexOptions.Multiline)]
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
            first.Success ? double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) / 1000 : null,
            output);
    }

    /// <summary>The <c>measure</c> mode: runs the command with this process's output and prints its usage.</summary>
    public static int Measure(string command, string[] args)
    {
        var psi = new ProcessStartInfo(command) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        var u = Usage.OfChildren();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"usage cpu {u.CpuSeconds:F3} peak {u.PeakMiB:F1}"));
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
