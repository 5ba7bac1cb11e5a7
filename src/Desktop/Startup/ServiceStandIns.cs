using Kalmoro;
using Quenzel.Desktop.Options;
using Quenzel.Engine;
using Quenzel.Platform;
using Quenzel.Platform.AndroidHost;

namespace Quenzel.Desktop.Startup;

/// <summary>
/// Hands the stand-ins their launch data as the phone's services would: the deep link and the attribution data
/// and the ad consent answer before the first scene, and the install referrer as the Android host does, once the client library's
/// receiver exists, delivered inside the main thread's context like every other engine callback.
/// </summary>
public sealed class ServiceStandIns(ServiceOptions options)
{
    private bool referrerSent = options.InstallReferrer is null;

    /// <summary>Before the first scene loads, so the services hold the data when the client library asks.</summary>
    public void BeforeFirstScene()
    {
        LaunchOptions.Apply(options.DeepLink, options.AttributionData);
        if (options.AdConsent is { } consent)
            ConsentInformation.Script = consent;
    }

    /// <summary>After every frame until the install referrer is delivered.</summary>
    public void AfterFrame(EngineRuntime runtime)
    {
        if (referrerSent || !HasReceiver(runtime)) return;
        referrerSent = true;
        var referrer = options.InstallReferrer!;
        runtime.MainContext.Post(_ => NativeMessages.Send(KalmoroSdk.ReceiverNodeName, nameof(NativeMessageReceiver.OnInstallReferrer), referrer), null);
    }

    private static bool HasReceiver(EngineRuntime runtime) =>
        runtime.Scenes.Persistent.RootNodes.Any(n => n.Name == KalmoroSdk.ReceiverNodeName && n.Exists());
}
