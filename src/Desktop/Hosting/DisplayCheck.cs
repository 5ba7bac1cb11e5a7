using System.Runtime.InteropServices;

namespace Quenzel.Desktop.Hosting;

/// <summary>Whether a window can open at all: on Linux it needs an X11 or Wayland display, and an X11 one that opens.</summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "Quenzel needs a display, but neither DISPLAY nor WAYLAND_DISPLAY is set; on a machine without a screen run it under Xvfb (for example: xvfb-run ./run.sh).";

    /// <summary>The line for a DISPLAY that names a display no connection can be made to.</summary>
    public static string CannotOpenMessage(string display) =>
        $"Quenzel needs a display, but the display \"{display}\" that DISPLAY names cannot be opened; on a machine without a screen run it under Xvfb (for example: xvfb-run ./run.sh).";

    /// <summary>Why no window can open, none when one can (as far as can be told before the window library starts).</summary>
    public static string? Problem()
    {
        if (!HasDisplay()) return NoDisplayMessage;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } display) return null;
        return CanOpenX11Display() == false ? CannotOpenMessage(display) : null;
    }

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    public static bool HasDisplay(bool linux, Func<string, string?> env) =>
        !linux || !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    // A connection opened and closed at once, before the window library touches the display: a display that
    // cannot be opened would crash it. None when the X library is not there to ask (the window library says then).
    private static bool? CanOpenX11Display()
    {
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
