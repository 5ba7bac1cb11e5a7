/*
 * Checks which platform bridge start-up installs and how native messages find their receiver. The
 * bridge tests set AppInfo.Platform and put a recording fake in AndroidHost.Java before Sdk.Start,
 * because start-up picks and initialises the bridge inside that call; afterwards they read the
 * fake's records. The message tests start the library first, since start-up creates the
 * NativeMessageReceiver node, and then send by object and method name.
 */
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform.AndroidHost;

namespace Kalmoro.Tests.Startup;

public class PlatformBridgeTests
{
    private const string Host = "https://api.example.com/";

    [Fact]
    public void On_android_the_host_is_told_once_and_every_reference_is_released_in_reverse()
    {
        using var host = new HeadlessHost();
        AppInfo.Platform = RuntimePlatform.Android;
        var android = new FakeAndroidHost();
        AndroidHost.Java = android;

        Sdk.Start(host, Host);

        Assert.IsType<AndroidPlatformBridge>(KalmoroSdk.Instance.PlatformBridge);
        Assert.Equal(1, android.SdkReadyCalls);
        // Release order is newest first. Read from the end, the list gives the order of
        // acquisition: player class, activity, java.lang.Class, host class, and last the activity
        // cast to the host class.
        Assert.Equal(
            ["activity as " + android.HostActivityClassName, "class " + android.HostActivityClassName, "class java.lang.Class",
             "activity", "class " + android.PlayerClassName],
            android.Released);
        Assert.Empty(android.Live);
    }

    [Fact]
    public void A_missing_host_class_is_logged_once_and_start_up_goes_on()
    {
        using var host = new HeadlessHost();
        AppInfo.Platform = RuntimePlatform.Android;
        var android = new FakeAndroidHost { HostClassPresent = false };
        AndroidHost.Java = android;

        Sdk.Start(host, Host);

        Assert.True(KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully);
        Assert.Equal(0, android.SdkReadyCalls);
        Assert.Empty(android.Live);
        // The lookup of the host class fails after three references were taken, so these three are
        // released, again newest first, and none stays live.
        Assert.Equal(["class java.lang.Class", "activity", "class " + android.PlayerClassName], android.Released);
        var bridgeLines = host.Logs.Where(l => l.Text.StartsWith("[AndroidPlatformBridge]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, bridgeLines.Count);
        Assert.All(bridgeLines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains("JavaException java.lang.ClassNotFoundException: " + android.HostActivityClassName, bridgeLines[0].Text);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Elsewhere_the_android_runtime_is_never_touched(RuntimePlatform platform)
    {
        using var host = new HeadlessHost();
        AppInfo.Platform = platform;
        var android = new FakeAndroidHost();
        AndroidHost.Java = android;

        Sdk.Start(host, Host);

        Assert.IsType<EditorPlatformBridge>(KalmoroSdk.Instance.PlatformBridge);
        // The fake is installed here too, so an empty call list shows that start-up did not reach
        // it.
        Assert.Empty(android.Calls);
        Assert.True(KalmoroSdk.Instance.PlatformBridge!.Init().IsCompletedSuccessfully);
    }

    [Fact]
    public void The_native_message_reaches_the_receiver_by_name_and_returns_at_once()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);

        var delivered = false;
        host.OnMain(() => delivered = NativeMessages.Send("NativeMessageReceiver", "OnInstallReferrer", "utm_source=shop"));

        Assert.True(delivered);
        Assert.Contains("[InstallReferrerManager] - onInstallReferrer : utm_source=shop", host.LogTexts);
    }

    [Theory]
    [InlineData("NoSuchObject", "OnInstallReferrer")]
    [InlineData("NativeMessageReceiver", "NoSuchMethod")]
    public void A_message_without_a_receiver_is_dropped_with_a_warning(string objectName, string method)
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);

        // Starts as true, so the check below passes only when Send itself returned false.
        var delivered = true;
        host.OnMain(() => delivered = NativeMessages.Send(objectName, method, "x"));

        Assert.False(delivered);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Native message " + method + " dropped", StringComparison.Ordinal));
    }
}
