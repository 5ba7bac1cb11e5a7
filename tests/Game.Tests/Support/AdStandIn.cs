using Kalmoro;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Quenzel.Game.Tests.Support;

/// <summary>The client library started offline with one rewarded and one interstitial ad unit, both loaded.</summary>
internal static class AdStandIn
{
    public const string RewardedUnit = "unit-rewarded";
    public const string InterstitialUnit = "unit-interstitial";

    private const string Units = """
        {"AdmobAdUnitSettings":[
          {"AdType":1,"AdUnitId":"unit-rewarded","Placements":["default"]},
          {"AdType":0,"AdUnitId":"unit-interstitial","Placements":["default"]}]}
        """;

    /// <summary>Stores the ad units as the last configuration, starts the library and runs until every unit holds an ad.</summary>
    public static void Start(HeadlessHost host)
    {
        Prefs.SetString(Kalmoro.ConfigManager.AppConfigKey, @"{""admob"":" + Units + "}");
        ConsentInformation.Script = ConsentScript.NotRequired;
        Sdk.Start(host, "https://api.example.com/");
        host.WaitFor(() => MobileAds.IsInitialized);
        UntilLoaded(host);
    }

    public static void UntilLoaded(HeadlessHost host) =>
        host.RunUntil(() => AdmobManager.Instance.AdmobAds.Count > 0 && AdmobManager.Instance.AdmobAds.All(a => a.Ad != null), 5);

    /// <summary>The ad network's log lines without their times, e.g. "show Interstitial unit-interstitial".</summary>
    public static IReadOnlyList<string> Log(HeadlessHost host)
    {
        var path = Path.Combine(host.DataDir, AdNetwork.LogFileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList() : [];
    }
}
