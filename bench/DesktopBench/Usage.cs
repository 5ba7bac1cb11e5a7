using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quenzel.DesktopBench;

/// <summary>CPU time and peak memory as the kernel counts them.</summary>
internal static partial class Usage
{
    private const int Children = -1;

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs (ru_maxrss first, in KiB).
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros, MaxRssKiB;
        private long r1, r2, r3, r4, r5, r6, r7, r8, r9, r10, r11, r12, r13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    public readonly record struct Reading(double CpuSeconds, double PeakMiB);

    private static Reading Read(int who)
    {
        if (GetRUsage(who, out var u) != 0) throw new InvalidOperationException("getrusage failed.");
        var cpu = u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) / 1e6;
        return new Reading(cpu, u.MaxRssKiB / 1024.0);
    }

    /// <summary>The waited-for children's CPU time and the largest peak among them.</summary>
    public static Reading OfChildren() => Read(Children);

    /// <summary>
    /// CPU time of the threads that draw: the main thread and the software GL's workers (named "llvmpipe-N"),
    /// in seconds, from the scheduler's own nanosecond counts.
    /// </summary>
    public static double DrawingThreadsCpu()
    {
        var pid = Environment.ProcessId;
        var total = 0L;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var tid = int.Parse(Path.GetFileName(task));
                if (tid != pid && !File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                total += long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0]);
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }
        return total / 1e9;
    }

    /// <summary>A process's peak resident memory so far (VmHWM) in KiB; none once it is gone.</summary>
    public static long? PeakKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // It ended while it was read.
        }
        return null;
    }

    /// <summary>The processes below <paramref name="pid"/>, children first.</summary>
    public static List<int> Descendants(int pid)
    {
        var found = new List<int>();
        var queue = new Queue<int>([pid]);
        while (queue.TryDequeue(out var parent))
        {
            string[] tasks;
            try { tasks = Directory.GetDirectories($"/proc/{parent}/task"); }
            catch (IOException) { continue; }
            foreach (var task in tasks)
            {
                string text;
                try { text = File.ReadAllText(Path.Combine(task, "children")); }
                catch (IOException) { continue; }
                foreach (var id in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var child = int.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
                    found.Add(child);
                    queue.Enqueue(child);
                }
            }
        }
        return found;
    }

    /// <summary>Seconds from this process's start to now.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
