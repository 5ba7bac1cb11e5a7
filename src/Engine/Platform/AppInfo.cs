using System.Reflection;
using System.Runtime.InteropServices;

namespace Quenzel.Engine;

/// <summary>Runtime platform codes.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}

/// <summary>Platform facts; each can be overridden in tests.</summary>
public static class AppInfo
{
    private static RuntimePlatform? platform;
    private static string? operatingSystem;
    private static string? version;

    static AppInfo() => StaticReset.Register(() =>
    {
        platform = null;
        operatingSystem = null;
        version = null;
        IsEditor = false;
        IsMobilePlatform = false;
        InternetReachable = true;
    });

    public static RuntimePlatform Platform
    {
        get => platform ??= System.OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : System.OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        set => platform = value;
    }

    /// <summary>The operating-system description, such as "Linux 6.1.0 Debian 12".</summary>
    public static string OperatingSystem
    {
        get => operatingSystem ??= RuntimeInformation.OSDescription;
        set => operatingSystem = value;
    }

    public static string Version
    {
        get => version ??= Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";
        set => version = value;
    }

    /// <summary>False in the program; only an editor-like tool would set it.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>False on a desktop; tests may set it to run the touch path.</summary>
    public static bool IsMobilePlatform { get; set; }

    /// <summary>Whether the device believes it can reach the internet.</summary>
    public static bool InternetReachable { get; set; } = true;
}
