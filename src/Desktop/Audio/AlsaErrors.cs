using System.Runtime.InteropServices;

namespace Quenzel.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own error lines off the console: on a machine without a sound card it prints dozens
/// of them while the device is sought, and the program already says in one line that sound is off.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Installs a handler that drops the library's error messages; nothing happens where it is missing.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetHandler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library: nothing will print its errors either.
        }
    }

    // The library's handler takes a format and its arguments; the arguments past the format are never read.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
