/*
 * Carries one loaded ad from its creation to its close. StartShow either refuses, delivering only
 * the failed event, or marks the ad shown and hands it to AdNetwork.Play; the card then calls back
 * into GrantReward and Closed. Handlers run through MobileAds.Deliver, so
 * RaiseAdEventsOnMainThread decides their thread.
 */
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// A loaded full-screen ad: shown once, drawn in the window as the network's own card, and reporting its
/// paid, opened, closed and failed-to-show events. It may be shown until it expires or is destroyed.
/// </summary>
public abstract class FullScreenAd
{
    private readonly DateTimeOffset loadedAt;
    private Action<Reward>? onReward;
    private bool shown;
    private bool destroyed;

    private protected FullScreenAd(string adUnitId, AdKind kind)
    {
        AdUnitId = adUnitId;
        Kind = kind;
        loadedAt = Time.Provider.GetUtcNow();
    }

    public string AdUnitId { get; }

    public AdKind Kind { get; }

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// The age counts from construction, not from the load request, and the limit itself is already
    /// too old: with a one-hour lifetime, an ad made at 10:00 is expired at 11:00 exactly.
    /// AdLifetime is read on each check, so changing it affects ads already loaded.
    /// </summary>
    private bool Expired => Time.Provider.GetUtcNow() - loadedAt >= AdNetwork.AdLifetime;

    /// <summary>True while the ad was neither shown, destroyed nor expired.</summary>
    public bool CanShowAd()
    {
        AdNetwork.MainThreadRule.Require(nameof(CanShowAd));
        return !shown && !destroyed && !Expired;
    }

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    public void Destroy()
    {
        AdNetwork.MainThreadRule.Require(nameof(Destroy));
        if (destroyed)
            return;
        destroyed = true;
        AdNetwork.Record("destroy", Kind + " " + AdUnitId);
    }

    private protected void StartShow(Action<Reward>? rewardCallback)
    {
        AdNetwork.MainThreadRule.Require("Show");
        // TakeShowFailure must stay last because it uses up the scripted failure; an earlier
        // refusal leaves it in place for the next show. A refusal does not set shown, so an ad
        // turned away because another is showing can be tried again.
        var refusal = destroyed ? "The ad has been destroyed."
            : shown ? "The ad has already been shown."
            : Expired ? "The ad has expired."
            : AdNetwork.IsShowing ? "Another ad is showing."
            : AdNetwork.TakeShowFailure(AdUnitId) ? "The ad could not be shown."
            : null;
        if (refusal != null)
        {
            AdNetwork.Record("show-failed", Kind + " " + AdUnitId + " " + refusal);
            var error = new AdError(0, refusal);
            MobileAds.Deliver(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        shown = true;
        onReward = rewardCallback;
        AdNetwork.Play(this);
        AdNetwork.Record("show", Kind + " " + AdUnitId);
        var paid = AdNetwork.SamplePaid(Kind);
        // Revenue is reported at opening, whatever happens later: a rewarded ad reports 12000
        // micro-units, or 0.012 USD, even if it is closed before the reward.
        AdNetwork.Record("paid", $"{Kind} {AdUnitId} {paid.Value} {paid.CurrencyCode} {paid.Precision}");
        MobileAds.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
        MobileAds.Deliver(() => OnAdPaid?.Invoke(paid));
    }

    internal void GrantReward()
    {
        var reward = AdNetwork.SampleReward;
        AdNetwork.Record("reward", Kind + " " + AdUnitId + " " + reward.Amount + " " + reward.Type);
        // Null for an interstitial, which passes no callback to StartShow.
        var callback = onReward;
        if (callback != null)
            MobileAds.Deliver(() => callback(reward));
    }

    internal void Closed()
    {
        AdNetwork.Record("close", Kind + " " + AdUnitId);
        MobileAds.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
    }
}

public enum AdKind
{
    Interstitial,
    Rewarded,
}
