using Quenzel.Engine;

namespace Quenzel.Platform.AndroidHost;

/// <summary>
/// The native Android host as the client library sees it: the Java runtime to call into and the class names
/// that belong to the Android build.
/// </summary>
public static class AndroidHost
{
    public const string DefaultPlayerClassName = "quenzel.engine.player.PlayerActivity";
    public const string DefaultHostActivityClassName = "com.quenzel.game.HostActivity";

    private static IJavaRuntime java = new UnavailableJavaRuntime();

    static AndroidHost() => StaticReset.Register(() =>
    {
        java = new UnavailableJavaRuntime();
        PlayerClassName = DefaultPlayerClassName;
        HostActivityClassName = DefaultHostActivityClassName;
    });

    /// <summary>The Java runtime; outside an Android host every call fails.</summary>
    public static IJavaRuntime Java
    {
        get => java;
        set => java = value ?? new UnavailableJavaRuntime();
    }

    /// <summary>The engine player's activity class, whose static field "currentActivity" is the running activity.</summary>
    public static string PlayerClassName { get; set; } = DefaultPlayerClassName;

    /// <summary>The host activity's class, which offers "onSdkReady".</summary>
    public static string HostActivityClassName { get; set; } = DefaultHostActivityClassName;
}
