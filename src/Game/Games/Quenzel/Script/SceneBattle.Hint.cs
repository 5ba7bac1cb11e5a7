using Kalmoro;
using Quenzel.Engine;

public partial class SceneBattle
{
    public const string AdPlacement = "default";
    public const string AdNotReadyText = "Ads is not ready, please try again later.";

    /// <summary>
    /// The hint button: a rewarded ad whose reward, delivered only through <see cref="KalmoroSdk.AdReward"/>, makes
    /// the next unfound word blink. Each click replaces this scene's one handler on that event.
    /// </summary>
    private async Task OnTipsClick()
    {
        PlaySound(SoundRes.click_btn);
        RemoveRewardHandler();
        onReward = onTips;
        KalmoroSdk.Instance.AdReward += onReward;

        var shown = await KalmoroSdk.Instance.ShowAd(AdPlacement, AdType.Rewarded);
        if (shown || !this.Exists()) return;
        Singleton<PopUpManager>.Instance?.Open<MessageBox>(MessageBox.path)?.show(AdNotReadyText);
    }

    /// <summary>The hint's reward: the cells of the first unfound legend word blink, unless the level is won.</summary>
    public void onTips()
    {
        EngineLog.Log("onTips...");
        if (isPaused || currLevelData?.Puzzle?.Legend is not { } legend) return;
        foreach (var (key, entry) in legend)
        {
            if (completedWords.Contains(key)) continue;
            foreach (var cell in getBlocksByWords(key, entry)) cell.SetTipsAnimation();
            return;
        }
    }

    private void RemoveRewardHandler()
    {
        if (onReward is null) return;
        KalmoroSdk.Instance.AdReward -= onReward;
        onReward = null;
    }
}
