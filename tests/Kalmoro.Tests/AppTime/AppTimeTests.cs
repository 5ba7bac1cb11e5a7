/*
 * Checks how the use-time counter counts seconds, stores its total and remembers the first run.
 * Time is simulated: RunSeconds, RunUntil and Step drive the host, and the counter adds one second
 * as soon as it starts and one more for each second that follows. Stored state lives in Prefs, so
 * a value that must exist before start-up is written after the host is built and before Sdk.Start.
 * Two hosts over one data folder stand for two runs of the app.
 */
using System.Globalization;
using Kalmoro.Tests.Support;
using Quenzel.Engine;

namespace Kalmoro.Tests.AppTime;

public class AppTimeTests
{
    private const string Host = "https://api.example.com/";

    /// <summary>
    /// This name hides the engine's Time class inside these tests, which is why the clock is
    /// written out in full as Quenzel.Engine.Time where it is needed.
    /// </summary>
    private static AppTimeManager Time => AppTimeManager.Instance;

    /// <summary>
    /// Asks for the key first, so that a total never saved is not mistaken for a stored value equal
    /// to GetInt's fallback.
    /// </summary>
    private static bool StoredTotalIs(int value) => Prefs.HasKey("TotalUseTimeSec") && Prefs.GetInt("TotalUseTimeSec") == value;

    [Fact]
    public void The_first_run_is_stored_once_and_read_back_at_the_next_start()
    {
        // The folder outlives both hosts, and that is how the second start finds what the first
        // one stored.
        using var folder = new TempFolder("kalmoro-apptime-");
        var dataDir = folder.Path;
        string storedText;
        using (var host = new HeadlessHost(dataDir))
        {
            Sdk.Start(host, Host);
            Assert.True(Time.IsFirstRun);
            // The difference is what was carried over from earlier runs, which is nothing on a
            // first run, whatever the session has counted so far.
            Assert.Equal(0, Time.TotalUseTimeSec - Time.SessionUseTimeSec);
            storedText = Prefs.GetString("FirstRunTime");
            Assert.Equal(Quenzel.Engine.Time.Now.ToString(CultureInfo.CurrentCulture), storedText);
            // The extra tenth carries the run safely past the fifth tick: one second at once and
            // five more make six. The pause that follows saves them, as 30 seconds are not
            // reached.
            host.RunSeconds(5.1);
            host.Runtime.SetPaused(true);
        }

        // The second run starts weeks later, so a first-run time wrongly taken from the current
        // clock would not match the stored one.
        using (var host = new HeadlessHost(dataDir, start: new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero)))
        {
            Sdk.Start(host, Host);
            Assert.False(Time.IsFirstRun);
            Assert.Equal(storedText, Prefs.GetString("FirstRunTime"));
            Assert.Equal(new DateTime(2026, 1, 5, 9, 0, 0), Time.FirstRunTime);
            // Six seconds of the first process (one at once, five more) and one at this start.
            Assert.Equal(7, Time.TotalUseTimeSec);
            Assert.Equal(1, Time.SessionUseTimeSec);
        }
    }

    /// <summary>
    /// The stored total may lag behind the counted one: at second 59 it still reads 30, so 29
    /// seconds exist only in memory until the next save, pause or quit.
    /// </summary>
    [Fact]
    public void The_total_is_saved_after_every_thirtieth_second_and_not_before()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);

        host.RunUntil(() => Time.SessionUseTimeSec == 29);
        Assert.False(Prefs.HasKey("TotalUseTimeSec"));
        host.RunUntil(() => Time.SessionUseTimeSec == 30);
        Assert.True(StoredTotalIs(30));
        host.RunUntil(() => Time.SessionUseTimeSec == 59);
        Assert.True(StoredTotalIs(30));
        host.RunUntil(() => Time.SessionUseTimeSec == 60);
        Assert.True(StoredTotalIs(60));
    }

    [Fact]
    public void A_pause_stops_and_saves_and_the_return_counts_one_second_at_once()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);
        // One second at once and ten full ones give 11; the last half second is not counted.
        host.RunSeconds(10.5);
        Assert.Equal(11, Time.SessionUseTimeSec);

        host.Runtime.SetPaused(true);
        Assert.True(StoredTotalIs(11));
        Assert.Contains("[AppTimeManager] - OnApplicationPause", host.LogTexts);
        // Twenty seconds in the background add nothing, so the count resumes from 11.
        host.RunSeconds(20);
        Assert.Equal(11, Time.SessionUseTimeSec);

        host.Runtime.SetPaused(false);
        // A single frame after the return is enough for the next second, giving 12; the 3.1
        // seconds that follow add three more.
        host.Step();
        Assert.Equal(12, Time.SessionUseTimeSec);
        host.RunSeconds(3.1);
        Assert.Equal(15, Time.SessionUseTimeSec);
        Assert.Equal(15, Time.TotalUseTimeSec);

        host.Runtime.Quit();
        Assert.True(StoredTotalIs(15));
        Assert.Contains("[AppTimeManager] - OnApplicationQuit", host.LogTexts);
    }

    [Fact]
    public void A_second_start_of_the_loop_while_one_runs_adds_nothing()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);
        var ticks = new List<int>();
        // Subscribed after start-up, so the first second has already been raised and the list
        // begins at 2.
        Time.TotalUseTimeSecChanged += ticks.Add;

        host.OnMain(() => TaskExtensions.Begin(Time.StartCountGameTime()));
        host.RunSeconds(5.5);

        // Five ticks in 5.5 seconds, each one higher than the last. A second loop running beside
        // the first would add its own ticks and break the sequence.
        Assert.Equal([2, 3, 4, 5, 6], ticks);
    }

    /// <summary>
    /// The day, 23, is above 12, so a text with month and day swapped cannot be read as another
    /// valid date. The invariant form 11/23/2025 fails as a German date, because 23 would be the
    /// month, so reading it takes more than one attempt at parsing.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "invariant")]
    [InlineData("ja-JP", "round-trip")]
    [InlineData("en-GB", "current")]
    public void A_first_run_time_written_in_another_form_is_still_read(string culture, string form)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Set before the stored text is written and before the SDK starts, so that writing and
            // reading happen under the same culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var host = new HeadlessHost();
            var firstRun = new DateTime(2025, 11, 23, 17, 4, 5);
            Prefs.SetString("FirstRunTime", form switch
            {
                "invariant" => firstRun.ToString(CultureInfo.InvariantCulture),
                "round-trip" => firstRun.ToString("o", CultureInfo.InvariantCulture),
                _ => firstRun.ToString(CultureInfo.CurrentCulture),
            });

            Sdk.Start(host, Host);

            Assert.Equal(firstRun, Time.FirstRunTime);
            Assert.False(Time.IsFirstRun);
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture does not leak into code
            // that runs afterwards.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The unreadable text is left in Prefs and not replaced by the current time, so the stored
    /// evidence survives. Meanwhile FirstRunTime reads as DateTime.MinValue, which callers
    /// computing an age from it must expect.
    /// </summary>
    [Fact]
    public void An_unreadable_first_run_time_is_logged_and_kept_and_start_up_goes_on()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("FirstRunTime", "at the dawn of time");

        Sdk.Start(host, Host);

        Assert.True(KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully);
        Assert.Equal("at the dawn of time", Prefs.GetString("FirstRunTime"));
        Assert.Equal(DateTime.MinValue, Time.FirstRunTime);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text == "[AppTimeManager] - FirstRunTime unreadable: at the dawn of time");
        // The counter runs in spite of the failed parse.
        Assert.Equal(1, Time.SessionUseTimeSec);
    }
}
