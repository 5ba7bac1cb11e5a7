/*
 * Starts the lobby on a preferences file with damaged or extreme entries and plays on through its
 * buttons and pop-ups. Lobby writes the entries through a PrefsFixture and then starts a LobbyHost
 * on the same data folder, so the values come in through the store's own loading. Tests click
 * nodes, step frames or run simulated seconds, then compare labels, player data and the stored
 * preferences. Most end on the log: one warning that names the damaged key, and no errors. The
 * fixture is kept in a field and outlives the host, which each test disposes first.
 */
using System.Globalization;
using Kalmoro;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>
/// A preferences file edited by hand or restored from an old backup, loaded by the game's own store, then the lobby
/// and its pop-ups used as a player does: nothing is stranded, and each damaged key is told once.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    private const string EnergyLabel = "Topbar/Group_ResourceBar/Energy/Text (Label)";
    private const string Countdown = "Topbar/Group_ResourceBar/Energy/Time";

    /// <summary>
    /// Set by Lobby and null until then. It holds one fixture, so a test calls Lobby once; xUnit
    /// makes a new instance of the class for each case.
    /// </summary>
    private PrefsFixture? save;

    public void Dispose() => save?.Dispose();

    /// <summary>
    /// The entries must be in the file before the host is built, because the host loads them as it
    /// starts. The caller disposes the host, and Dispose the fixture.
    /// </summary>
    private LobbyHost Lobby(string? backendUrl = null, params (string Key, object Value)[] entries)
    {
        save = new PrefsFixture(entries);
        return new LobbyHost(backendUrl: backendUrl, dataDir: save.DataDir);
    }

    private static List<LogLine> Errors(LobbyHost lobby) => lobby.Host.Logs.Where(l => l.Level == LogLevel.Error).ToList();

    /// <summary>
    /// The key is matched with its quotation marks, so a warning about a longer key that merely
    /// contains this one is not counted.
    /// </summary>
    private static List<LogLine> WarningsOn(LobbyHost lobby, string key) =>
        lobby.Host.Logs.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("\"" + key + "\"", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A period lasts 300 seconds: 650 seconds hold two whole periods, so 0 becomes 2 and 3 becomes
    /// 5, while 301 seconds hold one and take 9 to the cap of 10.
    /// </summary>
    [Theory]
    [InlineData(0, 650, "2/10")]
    [InlineData(3, 650, "5/10")]
    [InlineData(9, 301, "10/10")]
    public void Energy_below_the_cap_with_no_period_stored_starts_one_and_recovers(int energy, int seconds, string shown)
    {
        using var lobby = Lobby(entries: (PlayerData.PowerKey, energy));
        Assert.True(lobby.Find(Countdown).ActiveSelf);

        lobby.Host.RunSeconds(seconds);

        Assert.Equal(shown, lobby.Text(EnergyLabel));
        // The countdown shows while energy is short of the cap and goes once it is full. The
        // single warning is about the missing period start, not the energy, which was a valid
        // count.
        Assert.Equal(shown != "10/10", lobby.Find(Countdown).ActiveSelf);
        Assert.Single(WarningsOn(lobby, PlayerData.PowerRecoverTimeKey));
        Assert.Empty(Errors(lobby));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_saved_level_outside_the_level_file_is_the_nearest_level_there_is(int stored)
    {
        using var lobby = Lobby(entries: (GameRound.MaxLevelKey, stored));
        var count = LevelCatalogue.Levels()!.Count;
        // Clamped to the ends of the level list: -5 and the lowest integer give index 0, the
        // highest integer gives the last index. Labels add 1 to it.
        var nearest = stored < 0 ? 0 : count - 1;

        Assert.Equal("LEVEL " + (nearest + 1), lobby.Text("highest_score"));
        var picker = lobby.Lobby.viewStageList!;
        lobby.Click("ButtonYellow");
        lobby.Host.Step();
        Assert.True(picker.Node.ActiveSelf);
        var firstSlot = picker.Node.Find(ViewStageList.ListPath)!.GetChild(0);
        Assert.False(firstSlot.Find(ViewStageList.LockLook)!.ActiveSelf);
        // Time passes before the file is examined, so a write made a little after loading would
        // show up too.
        lobby.Host.RunSeconds(2);
        // Reading the damaged level wrote nothing over it: the saved file holds it as it was.
        Assert.True(save!.Keeps(GameRound.MaxLevelKey));

        // The picker is closed before the green button is used to start a round on the clamped
        // level. No energy was stored, so the player began full and the round's cost leaves the
        // cap less 1.
        picker.hide();
        lobby.Host.Step();
        lobby.Click("ButtonGreen");
        lobby.Host.Step(3);

        Assert.Equal(SceneBattle.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(nearest, GameRound.currLevelIndex);
        Assert.Equal(PlayerData.MAX_POWER - 1, PlayerData.Instance!.getPower());
        Assert.Empty(Errors(lobby));
        Assert.Single(WarningsOn(lobby, GameRound.MaxLevelKey));
    }

    [Fact]
    public void A_period_start_the_clock_cannot_reach_starts_again_now_as_after_a_clock_set_back()
    {
        // The start is two minutes before the last moment a DateTime can hold. Adding a
        // five-minute period to it would pass that limit, which .NET answers with an exception.
        using var lobby = Lobby(entries:
        [
            (PlayerData.PowerKey, 5),
            (PlayerData.PowerRecoverTimeKey, GameHost.RecoverText(new DateTime(9999, 12, 31, 23, 58, 0))),
        ]);

        Assert.Empty(Errors(lobby));
        lobby.Click("ButtonYellow");
        lobby.Host.Step();
        Assert.True(lobby.Lobby.viewStageList!.Node.ActiveSelf);
        Assert.True(lobby.Find(Countdown).ActiveSelf);
        // A whole period to go, counted from now.
        Assert.Matches("^0(5:00|4:5[0-9])$", lobby.Text(Countdown));
        // One second more than a period, counted from the restarted clock, raises energy from 5 to
        // 6.
        lobby.Host.RunSeconds(301);

        Assert.Equal("6/10", lobby.Text(EnergyLabel));
        Assert.Single(WarningsOn(lobby, PlayerData.PowerRecoverTimeKey));
        Assert.Empty(Errors(lobby));
    }

    [Fact]
    public void A_seven_day_claim_on_energy_near_the_largest_count_stops_there_instead_of_wrapping_to_0()
    {
        // Three below the largest integer, so the first day's reward reaches the limit. The label
        // then shows the full count over 10: energy above the cap is kept, not cut down to it.
        using var lobby = Lobby(entries: (PlayerData.PowerKey, int.MaxValue - 3));
        lobby.Click("LeftPanel/BtnLogin");
        lobby.Host.Step();
        var view = Scenes.FindFirstOfType<View7DaysLogin>()!;

        lobby.Host.Click(view.Rows[0].node!.Find("btn_claim")!);
        lobby.Host.Step();

        Assert.Equal(int.MaxValue, PlayerData.Instance!.getPower());
        Assert.Equal(int.MaxValue + "/10", lobby.Text(EnergyLabel));
        Assert.Single(WarningsOn(lobby, PlayerData.PowerKey));
        Assert.Empty(Errors(lobby));
    }

    /// <summary>
    /// In 32-bit arithmetic these sums would wrap: 2147483646 + 1000 comes out as -2147482650, and
    /// the lowest integer less 1 comes out as the highest.
    /// </summary>
    public static TheoryData<string, int, int> Grants => new()
    {
        { PlayerData.PowerKey, int.MaxValue - 1, int.MaxValue },
        { PlayerData.CoinKey, int.MaxValue - 1, 1000 },
        { PlayerData.JewelKey, int.MaxValue, 1 },
        // A spend from the lowest count there is stays at 0.
        { PlayerData.CoinKey, int.MinValue, -1 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Grants_stop_at_the_ends_of_the_range(string key, int stored, int grant)
    {
        using var lobby = Lobby(entries: (key, stored));
        var player = PlayerData.Instance!;
        Action<int> add = key == PlayerData.PowerKey ? player.addPower : key == PlayerData.CoinKey ? player.addCoin : player.addJewel;

        // The second call starts from the value the first one left at the limit. It must neither
        // move it nor log again, hence one warning for the two calls.
        add(grant);
        add(grant);

        Assert.Equal(grant > 0 ? int.MaxValue : 0, Prefs.GetInt(key));
        Assert.Single(WarningsOn(lobby, key));
    }

    [Fact]
    public void The_use_time_near_the_largest_count_stops_there_and_the_heartbeats_stay_accepted()
    {
        // Declared before the lobby so that it is disposed after it: the host never outlives the
        // server it talks to.
        using var backend = Backend.Quiet();
        using var lobby = Lobby(backend.BaseUrl, (AppTimeManager.TotalUseTimeSecKey, int.MaxValue - 5));
        lobby.Host.WaitFor(() => lobby.Lobby.isLogined);

        // Five seconds of room are left in the counter, so 35 seconds run well past the limit. The
        // requests may arrive later than the simulated time, so the test waits until two are in.
        lobby.Host.RunSeconds(35);
        lobby.Host.WaitFor(() => backend.To(WireRoutes.HeartbeatPing).Count >= 2);

        Assert.Equal(int.MaxValue, AppTimeManager.Instance.TotalUseTimeSec);
        var totals = backend.To(WireRoutes.HeartbeatPing).Select(r => (int)JObject.Parse(r.PlainText!)["TotalPlayTime"]!).ToList();
        // A wrapped total would be negative. The last heartbeat must carry the limit itself, not a
        // value short of it.
        Assert.All(totals, t => Assert.True(t > 0));
        Assert.Equal(int.MaxValue, totals[^1]);
        Assert.Single(WarningsOn(lobby, AppTimeManager.TotalUseTimeSecKey));
        Assert.Empty(Errors(lobby));
    }

    /// <summary>
    /// The same negative total in three settings: yesterday's claim with a full date, yesterday's
    /// claim with a day of the year alone, and a claim made today.
    /// </summary>
    public static TheoryData<string> Day7Saves => ["yesterday's claim with its date", "yesterday's claim by day number", "a claim today"];

    [Theory]
    [MemberData(nameof(Day7Saves))]
    public void A_negative_seven_day_row_reads_as_a_new_cycle(string saved)
    {
        // Dates are reckoned from the simulated start time, not the machine's clock, so
        // "yesterday" means the same on any day the test runs.
        var now = HeadlessHost.DefaultStart.DateTime;
        var claimDay = saved == "a claim today" ? now : now.AddDays(-1);
        (string, object)[] entries = saved == "yesterday's claim by day number"
            ? [(Day7Progress.TotalKey, -5), (Day7Progress.DaysKey, claimDay.DayOfYear)]
            : [(Day7Progress.TotalKey, -5), (Day7Progress.DaysKey, claimDay.DayOfYear),
                (Day7Progress.DateKey, claimDay.ToString(Day7Progress.DateFormat, CultureInfo.InvariantCulture))];
        using var lobby = Lobby(entries: entries);
        lobby.Click("LeftPanel/BtnLogin");
        lobby.Host.Step();
        var view = Scenes.FindFirstOfType<View7DaysLogin>()!;

        // The first row can be claimed even when the save says a claim was made today: the
        // negative total outweighs the date. The other six rows stay locked.
        Assert.Equal([true, false, false, false, false, false, false], view.Rows.Select(r => r.node!.Find("btn_claim")!.ActiveSelf));
        Assert.All(view.Rows.Skip(1), r => Assert.True(r.node!.Find("check_lock")!.ActiveSelf));
        lobby.Host.RunSeconds(2);
        Assert.True(save!.Keeps(Day7Progress.TotalKey));

        lobby.Host.Click(view.Rows[0].node!.Find("btn_claim")!);
        lobby.Host.Step();

        // After the first claim the stored total is 0, not 1 and not -4: the damaged count is
        // replaced rather than added to. The reward lifts energy above the cap.
        Assert.Equal(0, Prefs.GetInt(Day7Progress.TotalKey));
        Assert.Equal(PlayerData.MAX_POWER + View7DaysLogin.getAmount(0), PlayerData.Instance!.getPower());
        Assert.True(view.Rows[0].node!.Find("check_ok")!.ActiveSelf);
        Assert.Single(WarningsOn(lobby, Day7Progress.TotalKey));
        Assert.Empty(Errors(lobby));
    }

    /// <summary>
    /// The four entries are a list cut off midway, an object where a list belongs, a list holding a
    /// null and an amount that is text, and a list of nothing but null. None yields an item to
    /// show.
    /// </summary>
    [Theory]
    [InlineData("[{\"Id\":0,\"Uid\":0,\"ItemId\":11,\"Amount\":")]
    [InlineData("{\"ItemId\":11,\"Amount\":2}")]
    [InlineData("[null,{\"Id\":0,\"Uid\":0,\"ItemId\":12,\"Amount\":\"many\"}]")]
    [InlineData("[null]")]
    public void A_damaged_item_entry_is_dropped_told_once_and_a_copy_of_the_file_kept_once(string items)
    {
        using var lobby = Lobby(entries: [(PlayerData.ItemsKey, items), (PlayerData.CoinKey, 40)]);

        // Three openings give the damaged entry three chances to be read again; the warning and
        // the copy must still come just once.
        for (var opening = 0; opening < 3; opening++)
        {
            var view = Singleton<PopUpManager>.Instance!.Open<ViewBackpack>(ViewBackpack.path)!;
            lobby.Host.Step();
            Assert.True(view.InnerRect!.Find("no_data")!.ActiveSelf);
            view.hide();
            lobby.Host.Step();
        }
        lobby.Host.RunSeconds(2);

        Assert.Empty(Errors(lobby));
        Assert.Single(WarningsOn(lobby, PlayerData.ItemsKey));
        // The copy is checked for the entry as it was saved, so the player's data can still be
        // recovered from it after the items change.
        var copy = Assert.Single(save!.CopiesKeptAside());
        Assert.True(save.Keeps(PlayerData.ItemsKey, copy));
        // Reading wrote nothing over it: the entry stays as it was until the player's items change.
        Assert.True(save.Keeps(PlayerData.ItemsKey));
    }
}
