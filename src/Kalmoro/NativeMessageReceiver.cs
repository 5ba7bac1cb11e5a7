using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// Hands the application's focus, pause and quit callbacks and the native host's install referrer to the
/// client library. The native host reaches it by its object's name, "NativeMessageReceiver".
/// </summary>
public class NativeMessageReceiver : Component
{
    public const string LogTag = "NativeMessageReceiver";

    public override void OnApplicationFocus(bool focused)
    {
        if (focused)
            KalmoroSdk.Instance.SignalOnApplicationFocus();
        else
            KalmoroSdk.Instance.SignalOnApplicationPause();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
            KalmoroSdk.Instance.SignalOnApplicationPause();
        else
            KalmoroSdk.Instance.SignalOnApplicationFocus();
    }

    public override void OnApplicationQuit() => KalmoroSdk.Instance.SignalOnApplicationQuit();

    /// <summary>The native host's message; the report runs on as its own task.</summary>
    public void OnInstallReferrer(string url) => _ = InstallReferrerManager.Instance.OnInstallReferrer(url);
}
