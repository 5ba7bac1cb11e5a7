namespace Quenzel.Desktop.Hosting;

/// <summary>Whether a window can open at all: on Linux it needs an X11 or Wayland display.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Quenzel needs a display, but neither DISPLAY nor WAYLAND_DISPLAY is set; on a machine without a screen run it under Xvfb (for example: xvfb-run ./run.sh).";

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    public static bool HasDisplay(bool linux, Func<string, string?> env) =>
        !linux || !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
}
