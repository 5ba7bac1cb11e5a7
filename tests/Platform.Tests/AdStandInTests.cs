using Quenzel.Engine;

namespace Quenzel.Platform.Tests;

public class AdStandInTests
{
    [Theory]
    [InlineData("ad load")]
    [InlineData("review request")]
    [InlineData("review launch")]
    public void Ad_and_review_calls_off_the_main_thread_are_refused(string call)
    {
        using var host = new HeadlessHost();
        // LaunchReviewFlow gets null on purpose: the thread check has to refuse the call before
        // the argument matters.
        Action action = call switch
        {
            "ad load" => () => RewardedAd.Load("unit", new AdRequest(), (_, _) => { }),
            "review request" => () => new ReviewManager().RequestReviewFlow(),
            _ => () => new ReviewManager().LaunchReviewFlow(null!),
        };

        // The exception is recorded on the worker, because one that escaped a thread would end the
        // process. Join comes before the read, so the value is complete when checked.
        Exception? error = null;
        var worker = new Thread(() => error = Record.Exception(action));
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(error);
        // A case calls one of the two services, so a sum of 1 means a single violation, whichever
        // service counted it.
        Assert.Equal(1, AdNetwork.MainThreadRule.Violations + StoreReview.MainThreadRule.Violations);
        Assert.Equal(0, AdNetwork.LoadCount("unit") + StoreReview.Requests + StoreReview.Launches);
        Assert.Null(StoreReview.Card);
    }

    [Fact]
    public void Ad_events_come_on_a_worker_thread_until_the_main_thread_option_is_set()
    {
        using var host = new HeadlessHost();
        AdNetwork.LoadDelay = TimeSpan.Zero;
        MobileAds.Initialize(_ => { });
        var threads = new List<int>();
        var done = 0;
        // The callback may run on a worker thread, hence the lock. The counter rises after the id
        // is added, so once it reads 1 the first entry is there.
        void Load() => InterstitialAd.Load("unit", new AdRequest(), (ad, error) =>
        {
            Assert.NotNull(ad);
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            Interlocked.Increment(ref done);
        });

        host.OnMain(Load);
        host.WaitFor(() => Volatile.Read(ref done) == 1);
        MobileAds.RaiseAdEventsOnMainThread = true;
        host.OnMain(Load);
        host.WaitFor(() => Volatile.Read(ref done) == 2);

        Assert.NotEqual(host.Runtime.MainContext.ThreadId, threads[0]);
        Assert.Equal(host.Runtime.MainContext.ThreadId, threads[1]);
    }

    [Fact]
    public void A_loaded_ad_shows_once_and_no_longer_after_it_expired()
    {
        using var host = new HeadlessHost();
        MobileAds.RaiseAdEventsOnMainThread = true;
        MobileAds.Initialize(_ => { });
        AdNetwork.AdLifetime = TimeSpan.FromSeconds(10);
        var ads = new List<InterstitialAd>();
        host.OnMain(() =>
        {
            InterstitialAd.Load("a", new AdRequest(), (ad, _) => ads.Add(ad!));
            InterstitialAd.Load("b", new AdRequest(), (ad, _) => ads.Add(ad!));
        });
        host.RunUntil(() => ads.Count == 2, 2);
        var failures = new List<string>();
        // Attached to both ads before either is shown, so that refused shows are recorded in
        // order.
        foreach (var ad in ads)
            ad.OnAdFullScreenContentFailed += e => failures.Add(ad.AdUnitId + ": " + e.GetMessage());

        host.OnMain(ads[0].Show);
        host.Step();
        Assert.NotNull(AdNetwork.Screen);
        host.OnMain(() => Assert.False(ads[0].CanShowAd()));
        host.RunSeconds(AdScreen.InterstitialCloseSeconds);
        host.Click(AdNetwork.Screen!.CloseButton.Node);
        // The first ad was shown and closed, so this second Show fails as already shown. The ten
        // seconds that follow reach the ten-second lifetime set above, so the second ad, loaded
        // but never shown, has expired.
        host.OnMain(ads[0].Show);
        host.RunSeconds(10);
        host.OnMain(() => Assert.False(ads[1].CanShowAd()));
        host.OnMain(ads[1].Show);
        host.Step();

        Assert.Equal(["a: The ad has already been shown.", "b: The ad has expired."], failures);
        Assert.Null(AdNetwork.Screen);
    }

    /// <summary>
    /// The columns after the script are failure, forms shown and permission to request ads.
    /// UpdateError stops before a form, giving 0, whereas FormError still counts one form although
    /// it fails.
    /// </summary>
    [Theory]
    [InlineData(ConsentScript.NotRequired, false, 0, true)]
    [InlineData(ConsentScript.FormAllows, false, 1, true)]
    [InlineData(ConsentScript.FormRefuses, false, 1, false)]
    [InlineData(ConsentScript.UpdateError, true, 0, false)]
    [InlineData(ConsentScript.FormError, true, 1, false)]
    public void The_consent_service_answers_as_scripted_off_the_main_thread(ConsentScript script, bool fails, int forms, bool allowed)
    {
        using var host = new HeadlessHost();
        ConsentInformation.Script = script;
        var main = Environment.CurrentManagedThreadId;
        var answers = new List<(FormError? Error, bool OnMain)>();
        // Set on both ways out, after an update error or after the form step. The wait below
        // blocks this thread without stepping frames, so the answers must arrive without the frame
        // loop.
        var done = new ManualResetEventSlim();
        ConsentInformation.Update(new ConsentRequestParameters(), error =>
        {
            answers.Add((error, Environment.CurrentManagedThreadId == main));
            if (error != null)
            {
                done.Set();
                return;
            }
            ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                answers.Add((formError, Environment.CurrentManagedThreadId == main));
                done.Set();
            });
        });

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(fails, answers.Any(a => a.Error != null));
        Assert.All(answers, a => Assert.False(a.OnMain));
        Assert.Equal(forms, ConsentInformation.FormsShown);
        Assert.Equal(allowed, ConsentInformation.CanRequestAds());
    }
}
