using Quenzel.Platform.AndroidHost;

namespace Kalmoro;

/// <summary>Calls the host activity's "onSdkReady" through the Java runtime; a failure is only logged.</summary>
public class AndroidPlatformBridge : IPlatformBridge
{
    public const string LogTag = "AndroidPlatformBridge";

    public Task Init()
    {
        var java = AndroidHost.Java;
        try
        {
            // Each reference is released in reverse order of creation, whether the calls succeed or not.
            using var playerClass = java.FindClass(AndroidHost.PlayerClassName);
            using var activity = java.GetStaticObjectField(playerClass, "currentActivity");
            using var classClass = java.FindClass("java.lang.Class");
            using var hostClass = java.CallStaticObjectMethod(classClass, "forName", AndroidHost.HostActivityClassName);
            using var hostActivity = java.CallObjectMethod(hostClass, "cast", activity);
            java.CallVoidMethod(hostActivity, "onSdkReady");
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, e);
        }
        return Task.CompletedTask;
    }
}
