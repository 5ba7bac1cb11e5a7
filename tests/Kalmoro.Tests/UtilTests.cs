/*
 * Checks the device facts that Util derives from AppInfo, and the WithIndex sequence helper. Facts
 * are kept after they are first read, so a case opens a new host and sets AppInfo before its first
 * Util call.
 */
using Quenzel.Engine;

namespace Kalmoro.Tests;

public class UtilTests
{
    /// <summary>
    /// The first row contains both "Windows" and "Android", and Windows must win. Lower-case
    /// "android 13" matches nothing and gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("Microsoft Windows 10.0.19045 Android", Os.Windows)]
    [InlineData("Android OS 13 / API-33", Os.Android)]
    [InlineData("iPad OS 17.1", Os.iOS)]
    [InlineData("iPhone OS 16.0", Os.iOS)]
    [InlineData("android 13", Os.Unknown)]
    [InlineData("Linux 6.1.0 Debian 12", Os.Unknown)]
    public void Os_kind_is_found_by_case_sensitive_substrings(string description, Os expected)
    {
        using var host = new HeadlessHost();
        AppInfo.OperatingSystem = description;
        Assert.Equal(expected, Util.GetOs());
    }

    /// <summary>
    /// The hyphen counts as a version character, so "Set-top Linux 5.4" yields "-" and never gets
    /// to 5.4. In the Android row the run stops at the space after 13. Text with no such character
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("iPhone OS 12.1.3 build 7", "12.1.3")]
    [InlineData("Android OS 13 / API-33 (TP1A.220624.014)", "13")]
    [InlineData("Set-top Linux 5.4", "-")]
    [InlineData("Unknown", "")]
    public void Os_version_is_the_first_run_of_version_characters(string description, string expected)
    {
        using var host = new HeadlessHost();
        AppInfo.OperatingSystem = description;
        Assert.Equal(expected, Util.GetOsVersion());
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, Platform.AppStore)]
    [InlineData(RuntimePlatform.Android, Platform.PlayStore)]
    [InlineData(RuntimePlatform.WindowsPlayer, Platform.Unknown)]
    [InlineData(RuntimePlatform.LinuxPlayer, Platform.Unknown)]
    public void Store_platform_follows_the_runtime_platform(RuntimePlatform runtime, Platform expected)
    {
        using var host = new HeadlessHost();
        AppInfo.Platform = runtime;
        Assert.Equal(expected, Util.GetPlatform());
    }

    [Fact]
    public void Facts_are_read_once_per_process()
    {
        using var host = new HeadlessHost();
        AppInfo.Version = "2.3.4";
        Util.SetUp();
        // Changed after SetUp has read the facts, so the later value must not show.
        AppInfo.Version = "9.9.9";
        Assert.Equal("2.3.4", Util.GetVersionName());
    }

    [Fact]
    public void WithIndex_pairs_elements_with_positions_lazily()
    {
        var reads = 0;
        IEnumerable<string> Source()
        {
            foreach (var s in new[] { "a", "b", "c" })
            {
                reads++;
                yield return s;
            }
        }

        var pairs = Source().WithIndex();
        // Creating the pairs reads nothing; the source is enumerated by ToList below.
        Assert.Equal(0, reads);
        Assert.Equal([("a", 0), ("b", 1), ("c", 2)], pairs.ToList());
        Assert.Empty(Array.Empty<int>().WithIndex());
    }
}
