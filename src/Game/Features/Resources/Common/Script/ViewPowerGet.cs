using Kalmoro;
using Quenzel.Engine;

/// <summary>
/// The energy offer: its ad button closes the offer and shows a rewarded ad whose reward grants
/// <see cref="RewardPower"/> energy. The offer listens to the shared reward event only while one of its own ads
/// is showing, so the rewards of other ads (the battle's hint) grant nothing here.
/// </summary>
public class ViewPowerGet : ViewBase
{
    public static string path = "Common/Prefab/ViewPowerGet";

    public const string AdButtonPath = "btn_ad";
    public const string Placement = "default";
    public const int RewardPower = 3;
    public const string NoAdText = "Ads is not ready, please try again later.";

    private int ownAdsShowing;

    // The offer has no close button; only its backdrop and its ad button close it.
    protected override string? CloseButtonPath => null;

    /// <summary>True while one of this offer's ads is showing and its reward is listened for.</summary>
    public bool IsListening => ownAdsShowing > 0;

    protected override void Bind() => IUtils.bindClickEvent(Part(AdButtonPath), () => ShowAdFlow().Begin());

    private async Task ShowAdFlow()
    {
        Play(SoundRes.click_btn);
        EngineLog.Log("xxxxx click ad");
        hide();
        Listen();
        bool shown;
        try
        {
            shown = await KalmoroSdk.Instance.ShowAd(Placement, AdType.Rewarded);
        }
        finally
        {
            StopListening();
        }
        if (!shown) Singleton<PopUpManager>.Instance?.Open<MessageBox>(MessageBox.path)?.show(NoAdText);
    }

    // One subscription however many of the offer's ads overlap; it ends when the last of them has closed.
    private void Listen()
    {
        if (ownAdsShowing++ > 0) return;
        KalmoroSdk.Instance.AdReward -= OnRewarded;
        KalmoroSdk.Instance.AdReward += OnRewarded;
    }

    private void StopListening()
    {
        if (ownAdsShowing == 0 || --ownAdsShowing > 0) return;
        KalmoroSdk.Instance.AdReward -= OnRewarded;
    }

    /// <summary>The reward of the offer's ad.</summary>
    public void OnRewarded()
    {
        if (!this.Exists()) return;
        Singleton<PlayerData>.Instance?.addPower(RewardPower);
        Play(SoundRes.b_got);
    }

    public override void OnDestroy()
    {
        ownAdsShowing = 0;
        KalmoroSdk.Instance.AdReward -= OnRewarded;
    }
}
