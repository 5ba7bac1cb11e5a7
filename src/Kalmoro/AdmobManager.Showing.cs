/*
 * Turns an ad's event callbacks into one awaitable result. ShowAd takes a unit from
 * GetAvailableAdmobAd, subscribes to AdClosed and AdFailedToShow, shows the ad and waits for
 * whichever comes first. The full-screen handlers, attached when a load succeeds, empty the unit,
 * raise those events and post its next load. The showWaiting flag admits one show at a time, so
 * the two completion sources serve a single wait.
 */
using Quenzel.Platform;

namespace Kalmoro;

// Choosing the unit for a placement, showing its ad, and what a loaded ad's full-screen events do.
public partial class AdmobManager
{
    private TaskCompletionSource adClosedTaskCompletionSource = new();
    private TaskCompletionSource adFailedToShowTaskCompletionSource = new();
    private bool showWaiting;

    /// <summary>The first unit for the placement and type whose ad can be shown now, or none.</summary>
    public AdmobAd? GetAvailableAdmobAd(string placement, AdType adType)
    {
        LogManager.Instance.Log(LogTag, "GetAvailableAdmobAd " + placement + " " + adType);
        foreach (var admobAd in admobAds)
        {
            var setting = admobAd.AdmobAdUnitSetting;
            LogManager.Instance.Log(LogTag, "Checking admobAd " + setting.AdType + " " + setting.AdUnitId);
            // A null Placements list gives null here, which is not true, so such a unit serves no
            // placement.
            if (setting.Placements?.Contains(placement) != true || setting.AdType != adType)
                continue;
            LogManager.Instance.Log(LogTag, "Checking admobAd " + setting.AdType + " " + setting.AdUnitId + " has ad");
            if (admobAd.Ad == null)
                continue;
            LogManager.Instance.Log(LogTag, "Found admobAd " + setting.AdType + " " + setting.AdUnitId);
            // An ad loaded for the unit's former type is not offered.
            if (admobAd.AdOfSettingType?.CanShowAd() == true)
                return admobAd;
        }
        return null;
    }

    public bool HasAd(string placement, AdType adType) => GetAvailableAdmobAd(placement, adType) != null;

    /// <summary>Shows an ad for the placement and type; true once it was shown and closed, false otherwise.</summary>
    public async Task<bool> ShowAd(string placement, AdType adType)
    {
        if (showWaiting)
        {
            LogManager.Instance.LogError(LogTag, "ShowAd refused: another ad is still showing (" + placement + " " + adType + ")");
            return false;
        }
        var admobAd = GetAvailableAdmobAd(placement, adType);
        if (admobAd == null)
        {
            LogManager.Instance.LogError(LogTag, "No available Admob Ad for " + placement + " " + adType);
            return false;
        }
        showWaiting = true;
        try
        {
            // A completed source stays completed, so each show needs new ones; an old one would
            // end the wait at once.
            adClosedTaskCompletionSource = new TaskCompletionSource();
            adFailedToShowTaskCompletionSource = new TaskCompletionSource();
            AdClosed += OnAdClosed;
            AdFailedToShow += OnAdFailedToShow;
            // Set before Show so that LoadAdmobConfig, on a change of the unit's type, posts no
            // load that would destroy the ad on screen.
            admobAd.IsOnScreen = adType is AdType.Interstitial or AdType.Rewarded;
            switch (adType)
            {
                // The casts hold because GetAvailableAdmobAd returned the unit only after
                // AdOfSettingType had matched the ad's class to this type.
                case AdType.Interstitial:
                    ((InterstitialAd)admobAd.Ad!).Show();
                    break;
                case AdType.Rewarded:
                    ((RewardedAd)admobAd.Ad!).Show(_ => AdReward?.Invoke());
                    // The reward does not affect the result: ShowAd returns true on closing,
                    // whether or not a reward came.
                    break;
                default:
                    return false;
            }
            var first = await Task.WhenAny(adClosedTaskCompletionSource.Task, adFailedToShowTaskCompletionSource.Task);
            AdFailedToShow -= OnAdFailedToShow;
            AdClosed -= OnAdClosed;
            return first == adClosedTaskCompletionSource.Task;
        }
        catch (Exception e)
        {
            // Left true after a Show that threw, the flag would keep LoadAdmobConfig from
            // replacing an ad of the former type.
            admobAd.IsOnScreen = false;
            LogManager.Instance.LogError(LogTag, e);
            return false;
        }
        finally
        {
            showWaiting = false;
        }
    }

    public void OnAdClosed()
    {
        AdClosed -= OnAdClosed;
        LogManager.Instance.Log(LogTag, "Ad Closed");
        adClosedTaskCompletionSource.TrySetResult();
    }

    public void OnAdFailedToShow()
    {
        AdFailedToShow -= OnAdFailedToShow;
        adFailedToShowTaskCompletionSource.TrySetResult();
    }

    private void OnAdOpened(AdmobAd admobAd)
    {
        LogManager.Instance.Log(LogTag, admobAd.Name + " Ad Show");
        AdShow?.Invoke(admobAd.AdmobAdUnitSetting.AdType);
    }

    private void OnAdFullScreenClosed(AdmobAd admobAd)
    {
        LogManager.Instance.Log(LogTag, admobAd.Name + " Ad Closed");
        // Cleared before the event is raised: AdClosed may resume ShowAd's caller at once, and a
        // new request must not be offered the used ad.
        admobAd.Ad = null;
        admobAd.IsOnScreen = false;
        AdClosed?.Invoke();
        PostLoad(admobAd);
    }

    private void OnAdFullScreenFailed(AdmobAd admobAd, AdError error)
    {
        LogManager.Instance.Log(LogTag, admobAd.Name + " Ad Show Failed " + error.GetMessage());
        admobAd.Ad = null;
        admobAd.IsOnScreen = false;
        AdFailedToShow?.Invoke();
        // RetryCount counts failed loads, not failed shows, so it stays as it is and the next load
        // is posted without a retry wait.
        PostLoad(admobAd);
    }
}
