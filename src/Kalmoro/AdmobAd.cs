using Quenzel.Platform;

namespace Kalmoro;

/// <summary>One configured ad unit at run time: its current setting, its failed loads in a row and its loaded ad.</summary>
public class AdmobAd
{
    public AdmobAd(AdmobAdUnitSetting setting) => AdmobAdUnitSetting = setting;

    public AdmobAdUnitSetting AdmobAdUnitSetting { get; set; }

    public int RetryCount { get; set; }

    /// <summary>The loaded ad; none while loading, after a show and after a failure to show.</summary>
    public FullScreenAd? Ad { get; set; }

    /// <summary>True from the show of its ad until that ad closes or fails to show.</summary>
    internal bool IsOnScreen { get; set; }

    internal string Name => "[" + AdmobAdUnitSetting.AdUnitId + ":" + AdmobAdUnitSetting.AdType + "]";

    /// <summary>The held ad when it is of the kind the setting asks for.</summary>
    internal FullScreenAd? AdOfSettingType => AdmobAdUnitSetting.AdType switch
    {
        AdType.Interstitial => Ad as InterstitialAd,
        AdType.Rewarded => Ad as RewardedAd,
        _ => null,
    };
}
