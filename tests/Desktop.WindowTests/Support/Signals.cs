using System.Runtime.InteropServices;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>Signals to child processes through libc, so the tests need no kill program on the machine.</summary>
internal static partial class Signals
{
    public const int SigHup = 1;
    public const int SigKill = 9;
    public const int SigTerm = 15;

    /// <summary>Sends SIGTERM; false when the process could not be signalled.</summary>
    public static bool Terminate(int pid) => Send(pid, SigTerm);

    /// <summary>Sends <paramref name="signal"/>; false when the process could not be signalled.</summary>
    public static bool Send(int pid, int signal) => Kill(pid, signal) == 0;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
