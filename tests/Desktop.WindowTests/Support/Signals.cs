using System.Runtime.InteropServices;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>Signals to child processes through libc, so the tests need no kill program on the machine.</summary>
internal static partial class Signals
{
    private const int SigTerm = 15;

    /// <summary>Sends SIGTERM; false when the process could not be signalled.</summary>
    public static bool Terminate(int pid) => Kill(pid, SigTerm) == 0;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
