/// <summary>The game's rewarded-ad placeholder: an ad is always available and rewards at once.</summary>
public class AdManager : Singleton<AdManager>
{
    public bool hasRewardedAds() => true;

    public void showRewardedAds(Action action) => action();
}
