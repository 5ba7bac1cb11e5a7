/*
 * Plays battles against a loopback backend and checks the requests it receives. SignedInBattle
 * builds a battle whose SDK points at that backend, and Sent reads back the bodies posted to one
 * path. Requests arrive while the host runs, so tests wait with WaitFor until the expected number
 * is there before they look at the contents.
 */
using Kalmoro;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>The battle's analytics events and score submissions as the loopback backend receives them.</summary>
public sealed class BattleBackendTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with its own backend
    /// and no earlier requests; Dispose ends it.
    /// </summary>
    private readonly Backend backend = Backend.Start();

    /// <summary>
    /// Parses all requests received so far on each call, so a condition inside WaitFor sees new
    /// arrivals.
    /// </summary>
    private List<JObject> Sent(string path) => backend.To(path).Select(r => JObject.Parse(r.PlainText!)).ToList();

    private BattleHost SignedInBattle(bool tutorialDone)
    {
        // Loading is held back until the SDK has started and the player is signed in, because
        // loading the battle starts the level and so triggers the GameStart events.
        var b = new BattleHost(tutorialDone: tutorialDone, load: false);
        Sdk.Start(b.Host, backend.BaseUrl, debug: false);
        b.Host.SignIn();
        b.LoadBattle();
        return b;
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_level_start_logs_GameStart_with_mode_level_and_tutorial_and_GameStart_Level_n(bool tutorialDone, int teaching)
    {
        using var b = SignedInBattle(tutorialDone);

        // The prefix matches both GameStart and GameStart_Level1, so two hits mean that both
        // events may be read.
        b.Host.WaitFor(() => Sent("/Event/Log").Count(e => ((string?)e["Name"])!.StartsWith("GameStart", StringComparison.Ordinal)) >= 2);

        var events = Sent("/Event/Log");
        var start = events.Single(e => (string?)e["Name"] == "GameStart");
        // Message is itself JSON inside a string, so it needs a second parse.
        var parameters = JObject.Parse((string)start["Message"]!);
        Assert.Equal(["GameMode", "Level", "TeachingLevel"], parameters.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.String, parameters["GameMode"]!.Type);
        Assert.Equal("1", (string?)parameters["GameMode"]);
        // Level counts from 0 here, while the numbered event's name counts from 1: the same start
        // gives 0 and GameStart_Level1.
        Assert.Equal(0, (int)parameters["Level"]!);
        Assert.Equal(teaching, (int)parameters["TeachingLevel"]!);
        var numbered = events.Single(e => (string?)e["Name"] == "GameStart_Level1");
        Assert.Equal("", (string?)numbered["Message"]);
    }

    [Fact]
    public void A_first_win_submits_the_new_highest_level_and_a_replay_submits_nothing()
    {
        using var b = SignedInBattle(tutorialDone: true);
        // Tracing "tea" and "ate" completes this level; the replay below uses the same two words.
        b.TraceWord("tea");
        b.Host.RunSeconds(1);
        b.TraceWord("ate");
        b.Host.RunSeconds(1);

        b.Host.WaitFor(() => Sent("/Leaderboard/SubmitScore").Count == 1);
        var submit = Sent("/Leaderboard/SubmitScore").Single();
        Assert.Equal(3, (int)submit["LeaderboardId"]!);
        Assert.Equal(1.0, (double)submit["Score"]!);

        b.Battle.GameReload();
        b.TraceWord("tea");
        b.Host.RunSeconds(1);
        b.TraceWord("ate");
        b.Host.RunSeconds(1);
        // Matches the exact name, so the numbered events are left out: one GameStart from loading
        // and one from the reload.
        b.Host.WaitFor(() => Sent("/Event/Log").Count(e => (string?)e["Name"] == "GameStart") == 2);

        Assert.Single(Sent("/Leaderboard/SubmitScore"));
        Assert.Equal(1, Prefs.GetInt("curr_map_level", 0));
    }

    [Fact]
    public void Every_win_of_the_last_level_submits_the_last_index_again()
    {
        using var b = SignedInBattle(tutorialDone: true);
        // Both values must be set before GameReload, which starts the round at level index 1. With
        // 2 already stored as progress, a win here does not raise it.
        Prefs.SetInt("curr_map_level", 2);
        GameRound.currLevelIndex = 1;
        for (var round = 0; round < 2; round++)
        {
            b.Battle.GameReload();
            b.TraceWord("Eat");
            b.Host.RunSeconds(1.5);
        }

        b.Host.WaitFor(() => Sent("/Leaderboard/SubmitScore").Count == 2);
        // The score is the level index 1 in both rounds, not the stored progress of 2.
        Assert.All(Sent("/Leaderboard/SubmitScore"), s => Assert.Equal(1.0, (double)s["Score"]!));
        Assert.Equal(2, Prefs.GetInt("curr_map_level", 0));
    }

    public void Dispose() => backend.Dispose();
}
