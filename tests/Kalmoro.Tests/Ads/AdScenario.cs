using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Ads;

/// <summary>
/// A device whose stored configuration lists ad units, started with a scripted consent answer and no reachable
/// backend (the analytics service still receives every event).
/// </summary>
internal sealed class AdScenario : IDisposable
{
    public const string Rewarded = "unit-rewarded";
    public const string Interstitial = "unit-interstitial";
    public const string TwoUnits = """
        {"AdmobAdUnitSettings":[
          {"AdType":1,"AdUnitId":"unit-rewarded","Placements":["default"]},
          {"AdType":"Interstitial","AdUnitId":"unit-interstitial","Placements":["default"]}]}
        """;

    public AdScenario(string? admob = TwoUnits, ConsentScript consent = ConsentScript.NotRequired, Action? beforeStart = null,
        string baseUrl = "https://api.example.com/", bool waitForNetwork = true)
    {
        Host = new HeadlessHost();
        if (admob != null)
            Prefs.SetString(ConfigManager.AppConfigKey, @"{""admob"":" + admob + "}");
        ConsentInformation.Script = consent;
        beforeStart?.Invoke();
        Sdk.Start(Host, baseUrl);
        if (waitForNetwork && consent is ConsentScript.NotRequired or ConsentScript.FormAllows)
            // This library's own start of the network, not the network's flag: a callback of the test before
            // may still be running on a worker thread and set that.
            Host.WaitFor(() => Admob.adInitializedTask.IsCompleted);
    }

    public HeadlessHost Host { get; }

    public static AdmobManager Admob => AdmobManager.Instance;

    public static IEnumerable<AnalyticsEvent> Events(string name) => Analytics.Events.Where(e => e.Name == name);

    public static Dictionary<string, object?> Parameters(AnalyticsEvent e) => e.Parameters.ToDictionary(p => p.Name, p => p.Value);

    public static AdmobAd Unit(string id) => Admob.AdmobAds.Single(a => a.AdmobAdUnitSetting.AdUnitId == id);

    public IEnumerable<string> Lines(string prefix) =>
        Host.LogTexts.Where(t => t.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Runs frames until every configured unit holds an ad.</summary>
    public void UntilLoaded(double maxSeconds = 5) =>
        Host.RunUntil(() => Admob.AdmobAds.Count > 0 && Admob.AdmobAds.All(a => a.Ad != null), maxSeconds);

    /// <summary>Starts a show on the main thread and runs frames until its card opens.</summary>
    public Task<bool> Show(AdType type, Action? onReward = null, string placement = "default")
    {
        Task<bool>? show = null;
        Host.OnMain(() => show = KalmoroSdk.Instance.ShowAd(placement, type, onReward));
        if (!show!.IsCompleted)
            Host.RunUntil(() => AdNetwork.Screen != null || show.IsCompleted, 2);
        return show;
    }

    /// <summary>The result of a show that has ended.</summary>
    public static bool Ended(Task<bool> show)
    {
        Assert.True(show.IsCompleted, "the show has not ended");
        return show.GetAwaiter().GetResult();
    }

    /// <summary>Presses the shown ad's close button and runs frames until the show ends.</summary>
    public void Close(Task<bool> show)
    {
        Host.Click(AdNetwork.Screen!.CloseButton.Node);
        Host.RunUntil(() => show.IsCompleted, 2);
    }

    /// <summary>The lines of the ad network's log file, without their times.</summary>
    public IReadOnlyList<string> NetworkLog()
    {
        var path = Path.Combine(Host.DataDir, AdNetwork.LogFileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList() : [];
    }

    public void Dispose() => Host.Dispose();
}
