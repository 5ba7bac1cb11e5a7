/*
 * Drives the ad manager from a stored unit section to cached ads, and checks what it loads, when
 * it retries and what it reports. A test builds an AdScenario, which applies the consent script
 * and any beforeStart set-up before the SDK starts, then moves frames and the host's clock and
 * reads load counts, analytics events and log lines. That network and analytics state is static,
 * so whatever must affect the first load has to be set in beforeStart. Later sections are handed
 * to the manager on the main thread. Note and RetryCounts narrow the events to one unit, so the
 * other unit's loads do not mix in.
 */
using System.Globalization;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Ads;

public class AdLoadingTests
{
    [Theory]
    [InlineData(ConsentScript.FormRefuses, null)]
    [InlineData(ConsentScript.UpdateError, "[AdmobManager] - The consent information could not be updated.")]
    [InlineData(ConsentScript.FormError, "[AdmobManager] - The consent form could not be shown.")]
    public void Without_consent_the_network_never_starts_and_no_load_is_reported(ConsentScript consent, string? error)
    {
        using var s = new AdScenario(consent: consent);
        // The consent answers come on worker threads: wait for the error they log, not only for the asking.
        s.Host.WaitFor(() => ConsentInformation.Updates == 1 && (consent == ConsentScript.UpdateError || ConsentInformation.FormsShown == 1)
            && (error == null || s.Host.Logs.Any(l => l.Level == LogLevel.Error && l.Text == error)));
        // An absence is checked below, so ten more seconds run first to give a wrongly started
        // network or a late load time to show up.
        s.Host.RunSeconds(10);

        Assert.False(MobileAds.IsInitialized);
        Assert.Empty(AdScenario.Events("AdmobLoad"));
        // The request for each unit is logged even though the network never starts; only the
        // AdmobLoad event and the network's own load count stay at nothing. The log line therefore
        // does not prove that a load went out.
        Assert.Equal(1, s.Host.CountLogs("[AdmobManager] - Load admobAd Rewarded unit-rewarded"));
        Assert.Equal(1, s.Host.CountLogs("[AdmobManager] - Load admobAd Interstitial unit-interstitial"));
        if (error != null)
            Assert.Contains(s.Host.Logs, l => l.Level == LogLevel.Error && l.Text == error);
        Assert.False(KalmoroSdk.Instance.HasAd("default", AdType.Rewarded));
        Assert.Equal(0, AdNetwork.LoadCount(AdScenario.Rewarded));
    }

    [Theory]
    [InlineData(ConsentScript.NotRequired, 0)]
    [InlineData(ConsentScript.FormAllows, 1)]
    public void With_consent_the_cached_units_load_and_report_each_attempt(ConsentScript consent, int forms)
    {
        using var s = new AdScenario(consent: consent);
        s.UntilLoaded();

        Assert.Equal(forms, ConsentInformation.FormsShown);
        Assert.True(MobileAds.RaiseAdEventsOnMainThread);
        // UntilLoaded stops as soon as the ads are in place, so two more frames run before the
        // events are read.
        s.Host.Step(2);
        foreach (var name in new[] { "AdmobLoad", "AdmobLoadLoaded" })
        {
            var events = AdScenario.Events(name).Select(AdScenario.Parameters).ToList();
            Assert.Equal(["AdType", "AdUnitId", "RetryCount", "Time"], AdScenario.Events(name).First().Parameters.Select(p => p.Name));
            // The order counts here: the events follow the section, rewarded first, although both
            // units load in the same run.
            Assert.Equal([("Rewarded", AdScenario.Rewarded), ("Interstitial", AdScenario.Interstitial)],
                events.Select(e => ((string)e["AdType"]!, (string)e["AdUnitId"]!)));
            Assert.All(events, e => Assert.Equal(0L, e["RetryCount"]));
            // The first 13 characters are "yyyy-MM-dd HH", so the comparison stops at the hour and
            // is not upset by seconds that pass between the event and the check.
            Assert.All(events, e => Assert.Equal(Time.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.CurrentCulture)[..13], ((string)e["Time"]!)[..13]));
        }
        Assert.Contains("[AdmobManager] - [unit-rewarded:Rewarded] Loaded", s.Host.LogTexts);
        Assert.True(KalmoroSdk.Instance.HasAd("default", AdType.Rewarded));
        Assert.True(KalmoroSdk.Instance.HasAd("default", AdType.Interstitial));
        Assert.False(KalmoroSdk.Instance.HasAd("other", AdType.Rewarded));
    }

    [Fact]
    public void Many_units_load_a_few_at_a_time_and_all_of_them_in_the_end()
    {
        const int count = 100;
        var ids = Enumerable.Range(0, count).Select(i => "many-" + i).ToList();
        // The index picks the type, so even ids are interstitial (0) and odd ids rewarded (1).
        // Doubled braces are literal ones in an interpolated string: i = 0 gives
        // {"AdType":0,"AdUnitId":"many-0","Placements":["default"]}.
        var units = string.Join(",", ids.Select((id, i) => $"{{\"AdType\":{i % 2},\"AdUnitId\":\"{id}\",\"Placements\":[\"default\"]}}"));
        using var s = new AdScenario("{\"AdmobAdUnitSettings\":[" + units + "]}");
        s.Host.Step(3);

        // Before the first answer only the first few are asked for, each with its event.
        Assert.Equal(AdmobManager.MaxLoadsAtOnce, ids.Sum(AdNetwork.LoadCount));
        // The filter keeps section order, so this shows that the first units are the ones asked
        // for, not merely that the number is right.
        Assert.Equal(ids.Take(AdmobManager.MaxLoadsAtOnce), ids.Where(id => AdNetwork.LoadCount(id) == 1));
        Assert.Equal(AdmobManager.MaxLoadsAtOnce, AdScenario.Events("AdmobLoad").Count());

        // The loads go out in turns under the limit, so a hundred units get 30 seconds instead of
        // the default 5.
        s.UntilLoaded(maxSeconds: 30);
        s.Host.Step(2);
        Assert.All(ids, id => Assert.Equal(1, AdNetwork.LoadCount(id)));
        Assert.Equal(count, AdScenario.Events("AdmobLoadLoaded").Count());
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_and_8_seconds_and_the_success_reports_the_count()
    {
        // The failures must be set up before the start, because the first load goes out during it
        // and has to be the first of the three that fail.
        using var s = new AdScenario(beforeStart: () => AdNetwork.FailNextLoads(AdScenario.Rewarded, 3));
        var loads = new List<DateTimeOffset>();
        var errors = new List<DateTimeOffset>();
        // The condition doubles as a sampler: it runs again and again as the clock moves, and Note
        // stamps new events with the current time. The waits add up to 2 + 4 + 8 = 14 seconds,
        // well inside the limit of 30.
        s.Host.RunUntil(() =>
        {
            Note(loads, "AdmobLoad", s.Host);
            Note(errors, "AdmobLoadError", s.Host);
            return AdScenario.Unit(AdScenario.Rewarded).Ad != null;
        }, 30);
        s.Host.Step(2);

        // Error n is paired with load n + 1, the retry it caused, so the first load is skipped.
        // Rounding removes the frame or so by which a retry lags behind its wait.
        var gaps = errors.Zip(loads.Skip(1)).Select(p => Math.Round((p.Second - p.First).TotalSeconds)).ToList();
        Assert.Equal([2.0, 4.0, 8.0], gaps);
        // An error reports the count of the attempt that failed, before it is raised: the first
        // failure says 0 and the retry after it says 1. No unit filter is needed, as only the
        // rewarded unit fails.
        Assert.Equal([0L, 1L, 2L], AdScenario.Events("AdmobLoadError").Select(e => AdScenario.Parameters(e)["RetryCount"]));
        var error = AdScenario.Parameters(AdScenario.Events("AdmobLoadError").First());
        Assert.Equal(["AdType", "AdUnitId", "RetryCount", "Error", "Time"], AdScenario.Events("AdmobLoadError").First().Parameters.Select(p => p.Name));
        Assert.Equal("""{"Code":3,"Message":"No fill.","Domain":"quenzel.desktop-ads"}""", error["Error"]);
        Assert.Contains("[AdmobManager] - [unit-rewarded:Rewarded] Load Error : " + error["Error"], s.Host.LogTexts);
        Assert.Equal([0L, 1L, 2L, 3L], RetryCounts("AdmobLoad", AdScenario.Rewarded));
        // The success reports the 3 retries it took, and only then does the unit's count return to
        // 0, so a later failure starts again from the shortest wait.
        Assert.Equal([3L], RetryCounts("AdmobLoadLoaded", AdScenario.Rewarded));
        Assert.Equal(0, AdScenario.Unit(AdScenario.Rewarded).RetryCount);
    }

    /// <summary>
    /// The wait is 2 to the power of the count, in seconds, capped at 3600: 11 gives 2048, while 12
    /// would give 4096 and is cut. The largest int checks that the cap holds where plain doubling
    /// would leave the range of a TimeSpan.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 16)]
    [InlineData(11, 2048)]
    [InlineData(12, 3600)]
    [InlineData(22, 3600)]
    [InlineData(23, 3600)]
    [InlineData(int.MaxValue, 3600)]
    public void The_retry_wait_doubles_up_to_one_hour(int retryCount, double seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), AdmobManager.RetryWait(retryCount));

    [Fact]
    public void After_many_failures_in_a_row_the_retries_go_on_every_hour()
    {
        using var s = new AdScenario(beforeStart: () => AdNetwork.NeverFill(AdScenario.Rewarded));
        // As after 40 failed loads in a row: the next wait would overflow the timer without its bound.
        s.Host.OnMain(() => AdScenario.Unit(AdScenario.Rewarded).RetryCount = 40);
        // The next failed load raises the count from 40 to 41, which is the moment the hour's wait
        // starts.
        s.Host.RunUntil(() => AdScenario.Unit(AdScenario.Rewarded).RetryCount == 41, 5);
        // The clock jumps to one minute before the retry is due, and a few frames run so that a
        // timer firing too early would be seen.
        s.Host.Clock.Advance(TimeSpan.FromMinutes(59));
        s.Host.Step(5);
        Assert.DoesNotContain(41L, RetryCounts("AdmobLoad", AdScenario.Rewarded));

        s.Host.Clock.Advance(TimeSpan.FromMinutes(1));
        s.Host.RunUntil(() => RetryCounts("AdmobLoad", AdScenario.Rewarded).Contains(41L), 2);
        // A delay too long for the timer would surface as this exception in the log, and the
        // retries would end there.
        Assert.DoesNotContain(s.Host.Logs, l => l.Text.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_section_keeps_dropped_units_changes_placements_at_once_and_merges_a_repeated_id()
    {
        using var s = new AdScenario();
        s.UntilLoaded();
        var loadsBefore = AdNetwork.LoadCount(AdScenario.Interstitial);

        // The section drops the rewarded unit and names two ids twice. For each the later entry
        // wins: unit-interstitial ends with level_end, and unit-new ends as an interstitial (0)
        // with placement b.
        s.Host.OnMain(() => AdScenario.Admob.LoadAdmobConfig(WireJson.Deserialize<AdmobConfig>("""
            {"AdmobAdUnitSettings":[
              {"AdType":0,"AdUnitId":"unit-interstitial","Placements":["default"]},
              {"AdType":1,"AdUnitId":"unit-new","Placements":["a"]},
              {"AdType":0,"AdUnitId":"unit-interstitial","Placements":["level_end"]},
              {"AdType":0,"AdUnitId":"unit-new","Placements":["b"]}]}
            """)));

        // The dropped rewarded unit stays and serves; the interstitial serves its new placement without a reload.
        Assert.True(KalmoroSdk.Instance.HasAd("default", AdType.Rewarded));
        Assert.False(KalmoroSdk.Instance.HasAd("default", AdType.Interstitial));
        Assert.True(KalmoroSdk.Instance.HasAd("level_end", AdType.Interstitial));
        Assert.Equal(loadsBefore, AdNetwork.LoadCount(AdScenario.Interstitial));

        // The id given twice is one unit with the later entry, loaded once as that type.
        Assert.Equal([AdScenario.Rewarded, AdScenario.Interstitial, "unit-new"], AdScenario.Admob.AdmobAds.Select(a => a.AdmobAdUnitSetting.AdUnitId));
        // The old units keep their ads, so only the added one has to load before its type,
        // placements and load count can be checked.
        s.Host.RunUntil(() => AdScenario.Unit("unit-new").Ad != null, 3);
        Assert.IsType<InterstitialAd>(AdScenario.Unit("unit-new").Ad);
        Assert.Equal(["b"], AdScenario.Unit("unit-new").AdmobAdUnitSetting.Placements);
        Assert.Equal(1, AdNetwork.LoadCount("unit-new"));
    }

    /// <summary>
    /// Covers a type change both with an ad in the cache and with the old type's load still on its
    /// way. In the second case the answer arrives for a type the unit no longer has, and that ad
    /// must be destroyed, not offered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_given_the_other_type_stops_offering_its_ad_and_replaces_it_with_one_of_the_new_type(bool whileLoading)
    {
        using var s = new AdScenario();
        if (whileLoading)
            s.Host.RunUntil(() => AdNetwork.LoadCount(AdScenario.Interstitial) == 1, 2);
        else
            s.UntilLoaded();

        s.Host.OnMain(() => AdScenario.Admob.LoadAdmobConfig(WireJson.Deserialize<AdmobConfig>("""
            {"AdmobAdUnitSettings":[{"AdType":1,"AdUnitId":"unit-interstitial","Placements":["second"]}]}
            """)));

        // Checked before the new load is awaited: the old interstitial must serve neither the new
        // type and placement nor its former ones.
        Assert.False(KalmoroSdk.Instance.HasAd("second", AdType.Rewarded));
        Assert.False(KalmoroSdk.Instance.HasAd("default", AdType.Interstitial));
        s.Host.RunUntil(() => AdScenario.Unit(AdScenario.Interstitial).Ad is RewardedAd, 3);
        Assert.Contains("destroy Interstitial unit-interstitial", s.NetworkLog());
        Assert.True(KalmoroSdk.Instance.HasAd("second", AdType.Rewarded));
        // One load for the old type and one for the new, in both cases.
        Assert.Equal(2, AdNetwork.LoadCount(AdScenario.Interstitial));
    }

    [Fact]
    public void A_unit_given_the_other_type_while_its_ad_shows_reloads_once_after_the_close()
    {
        using var s = new AdScenario();
        s.UntilLoaded();
        var show = s.Show(AdType.Rewarded);

        s.Host.OnMain(() => AdScenario.Admob.LoadAdmobConfig(WireJson.Deserialize<AdmobConfig>("""
            {"AdmobAdUnitSettings":[{"AdType":0,"AdUnitId":"unit-rewarded","Placements":["default"]}]}
            """)));
        // While the ad is on screen the change has to wait: destroying it or loading over it would
        // cut off the running show, whose result the caller still awaits.
        s.Host.RunSeconds(2);
        Assert.DoesNotContain("destroy Rewarded unit-rewarded", s.NetworkLog());
        Assert.Equal(1, AdNetwork.LoadCount(AdScenario.Rewarded));

        s.Close(show);
        Assert.True(AdScenario.Ended(show));
        s.Host.RunUntil(() => AdScenario.Unit(AdScenario.Rewarded).Ad is InterstitialAd, 3);
        // Both the close and the type change are reasons to reload. Two more seconds leave room
        // for a second load, which the count of 2 (the first load and one reload) rules out.
        s.Host.RunSeconds(2);
        Assert.Equal(2, AdNetwork.LoadCount(AdScenario.Rewarded));
        Assert.IsType<InterstitialAd>(AdScenario.Unit(AdScenario.Rewarded).Ad);
    }

    /// <summary>
    /// The rows go from a section with no units, through a wrong type for the list and an entry
    /// that does not convert, to values that are no object at all. Start-up must complete for each
    /// of them, with an empty unit list.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"AdmobAdUnitSettings":null}""")]
    [InlineData("""{"AdmobAdUnitSettings":"three units"}""")]
    [InlineData("""{"AdmobAdUnitSettings":[{"AdType":"Banner"}]}""")]
    [InlineData("[1,2]")]
    [InlineData("7")]
    public void A_section_without_units_or_that_does_not_convert_counts_as_missing(string admob)
    {
        using var s = new AdScenario(admob);

        Assert.True(KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully);
        Assert.DoesNotContain(s.Host.LogTexts, t => t.Contains("Start-up step", StringComparison.Ordinal));
        Assert.Equal(1, s.Host.CountLogs("[AdmobManager] - No Admob Config"));
        Assert.Empty(AdScenario.Admob.AdmobAds);
    }

    [Fact]
    public void In_the_editor_the_unit_ids_become_test_ids_in_section_order()
    {
        // The flag is set before the start because the ids are rewritten while the section is
        // read.
        using var s = new AdScenario(beforeStart: () => AppInfo.IsEditor = true);

        Assert.Equal(["test_0", "test_1"], AdScenario.Admob.AdmobAds.Select(a => a.AdmobAdUnitSetting.AdUnitId));
        Assert.Contains("[AdmobManager] - Editor Mode, Change AdUnitId unit-rewarded to test_0", s.Host.LogTexts);
        Assert.Contains("[AdmobManager] - Editor Mode, Change AdUnitId unit-interstitial to test_1", s.Host.LogTexts);
    }

    /// <summary>
    /// Brings times up to the number of rewarded-unit events seen so far, stamping new ones with
    /// the current clock. It must be called often, since events that arrive between two calls get
    /// the same time.
    /// </summary>
    private static void Note(List<DateTimeOffset> times, string name, HeadlessHost host)
    {
        var count = AdScenario.Events(name).Count(e => (string?)AdScenario.Parameters(e)["AdUnitId"] == AdScenario.Rewarded);
        while (times.Count < count)
            times.Add(host.Clock.GetUtcNow());
    }

    /// <summary>
    /// The values stay boxed as the events hold them, so callers compare with long literals such as
    /// 0L.
    /// </summary>
    private static List<object?> RetryCounts(string name, string unit) =>
        AdScenario.Events(name).Select(AdScenario.Parameters).Where(p => (string?)p["AdUnitId"] == unit).Select(p => p["RetryCount"]).ToList();
}
