using Kalmoro;
using Quenzel.Engine;

namespace Quenzel.Desktop.Startup;

/// <summary>
/// For tests and tools: shows an ad for the placement "default" as soon as one is loaded, and asks for the store
/// review once the client library has started, each through the client library as the game does. Asked frame
/// by frame inside the main thread's context, so the library's awaits resume on the main thread.
/// </summary>
public sealed class AppRequests(AdType? showAd, bool requestReview)
{
    public const string Placement = "default";

    private bool adAsked = showAd is null;
    private bool reviewAsked = !requestReview;

    /// <summary>After every frame until both requests are made.</summary>
    public void AfterFrame(EngineRuntime runtime)
    {
        if (adAsked && reviewAsked) return;
        runtime.MainContext.Post(_ => Ask(), null);
    }

    private void Ask()
    {
        var sdk = KalmoroSdk.Instance;
        if (!sdk.InitTask.IsCompletedSuccessfully)
            return;
        if (!reviewAsked)
        {
            reviewAsked = true;
            sdk.ReviewApp().ContinueWith(t => EngineLog.Log("Review requested: " + t.Result),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, MainThread.Scheduler);
        }
        if (showAd is { } type && !adAsked && sdk.HasAd(Placement, type))
        {
            adAsked = true;
            sdk.AdReward += () => EngineLog.Log("Ad reward granted");
            sdk.ShowAd(Placement, type).ContinueWith(t => EngineLog.Log("Ad shown and closed: " + t.Result),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, MainThread.Scheduler);
        }
    }
}
