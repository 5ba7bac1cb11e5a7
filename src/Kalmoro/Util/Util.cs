using System.Text.RegularExpressions;
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>The device's operating system, runtime platform and application version, read once per process.</summary>
public static partial class Util
{
    private static DeviceFacts? facts;

    static Util() => StaticReset.Register(() => facts = null);

    public static string OperatingSystem => Facts.OperatingSystem;

    public static RuntimePlatform RuntimePlatform => Facts.RuntimePlatform;

    public static string AppVersion => Facts.AppVersion;

    private static DeviceFacts Facts => facts ??= new DeviceFacts(AppInfo.OperatingSystem, AppInfo.Platform, AppInfo.Version);

    /// <summary>Reads and caches the facts now; start-up calls it on the main thread.</summary>
    public static void SetUp() => _ = Facts;

    public static Os GetOs()
    {
        var os = OperatingSystem;
        if (os.Contains("Windows", StringComparison.Ordinal))
            return Os.Windows;
        if (os.Contains("Android", StringComparison.Ordinal))
            return Os.Android;
        if (os.Contains("iPhone", StringComparison.Ordinal) || os.Contains("iPad", StringComparison.Ordinal))
            return Os.iOS;
        return Os.Unknown;
    }

    /// <summary>The first run of digits, underscores, dots and hyphens in the description, or "".</summary>
    public static string GetOsVersion()
    {
        var match = VersionPattern().Match(OperatingSystem);
        return match.Success ? match.Groups[1].Value : "";
    }

    public static Platform GetPlatform() => RuntimePlatform switch
    {
        RuntimePlatform.IPhonePlayer => Platform.AppStore,
        RuntimePlatform.Android => Platform.PlayStore,
        _ => Platform.Unknown,
    };

    public static string GetVersionName() => AppVersion;

    [GeneratedRegex(@"([0-9_\.-]+)")]
    private static partial Regex VersionPattern();

    private sealed record DeviceFacts(string OperatingSystem, RuntimePlatform RuntimePlatform, string AppVersion);
}
