using Quenzel.Engine;

/// <summary>
/// The unlock offer: its ad button unlocks game mode 2 for a rewarded ad, stores the unlock and refreshes the
/// lobby. Only its backdrop closes it. Opened through <see cref="PopUpManager"/> with <see cref="path"/>.
/// </summary>
public class ViewHowUnlock : ViewBase
{
    public static string path = "Common/Prefab/ViewHowUnlock";

    public const string AdButtonPath = "btn_ad";

    /// <summary>Activates the view and stretches it over its anchor area.</summary>
    public void Show() => show();

    public void Hide() => hide();

    protected override void Bind()
    {
        var button = innerRect?.Find(AdButtonPath);
        if (button is not null) IUtils.bindClickEvent(button, OnAdClick);
        else EngineLog.Warning("ViewHowUnlock: the view has no ad button \"" + InnerPath + "/" + AdButtonPath + "\".");
    }

    private void OnAdClick()
    {
        EngineLog.Log("xxxxx click ad");
        Singleton<AudioManager>.Instance?.PlaySound(SoundRes.click_btn);
        var ads = Singleton<AdManager>.Instance;
        if (ads is not null && ads.hasRewardedAds()) ads.showRewardedAds(Unlock);
    }

    private void Unlock()
    {
        Node.SetActive(false);
        Prefs.SetInt(GameRound.UnlockMode2Key, 1);
        // Opened outside the lobby, the last lobby is gone; there is nothing to refresh then.
        var lobby = SceneLobby.Instance;
        if (lobby.Exists()) lobby.renderUI();
    }
}
