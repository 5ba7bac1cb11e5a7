namespace Quenzel.Platform;

/// <summary>A full-screen ad that grants a reward when the player watched it to its end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string adUnitId) : base(adUnitId, AdKind.Rewarded)
    {
    }

    /// <summary>Requests an ad for the unit; the callback gets the ad or the load error, once.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded) =>
        AdNetwork.Load(adUnitId, request, AdKind.Rewarded, id => new RewardedAd(id), onLoaded);

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs when the player has earned the reward.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        StartShow(onUserEarnedReward);
    }
}
