/*
 * Checks the progress, play times and unlock rule that GameRound keeps in Prefs, and which round
 * is the current one. The tests create a BattleHost with load: false, which supplies the engine,
 * Prefs and a level file without starting a battle. Values are written or read under their literal
 * keys, so renaming a key, which would lose players' saved progress, fails here.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class GameRoundTests
{
    /// <summary>
    /// The levels are empty because just their number matters: five levels make 4 the highest
    /// index.
    /// </summary>
    private const string FiveLevels = """
        { "1": { "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } },
          "2": { "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } },
          "3": { "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } },
          "4": { "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } },
          "5": { "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } } }
        """;

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 4)]
    [InlineData(40, 4)]
    public void The_highest_playable_level_is_the_unlocked_index_capped_at_the_last_level(int? stored, int expected)
    {
        using var battle = new BattleHost(FiveLevels, load: false);
        if (stored is int s) Prefs.SetInt("curr_map_level", s);

        Assert.Equal(expected, GameRound.getMaxLevelIndex());
        // The cap applies to the returned value and is not written back: a stored 40 reads as 4
        // but stays 40 in Prefs.
        Assert.Equal(stored ?? 0, Prefs.GetInt("curr_map_level", 0));
    }

    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(3, 7, 7)]
    [InlineData(5, 5, 5)]
    public void Progress_never_goes_back(int stored, int offered, int kept)
    {
        using var battle = new BattleHost(FiveLevels, load: false);
        Prefs.SetInt("curr_map_level", stored);

        // The setter returns what it was offered, not what it kept: with 7 stored, offering 3
        // returns 3 and leaves 7.
        Assert.Equal(offered, GameRound.setMaxLevelIndex(offered));
        Assert.Equal(kept, GameRound.maxLevelIndex);
    }

    [Fact]
    public void Play_times_are_kept_per_level_under_their_own_keys()
    {
        using var battle = new BattleHost(FiveLevels, load: false);

        // A level without a stored time reads as 0, and writing level 3 must leave level 2 at that
        // default.
        Assert.Equal(0f, GameRound.getPlayTime(3));
        GameRound.setPlayTime(3, 12.25f);

        Assert.Equal(12.25f, Prefs.GetFloat("play_time_3", 0));
        Assert.Equal(0f, GameRound.getPlayTime(2));
    }

    [Fact]
    public void Every_new_round_becomes_the_current_one()
    {
        using var battle = new BattleHost(FiveLevels, load: false);

        var created = GameRound.getCurrGameRound();
        Assert.Same(created, GameRound.getCurrGameRound());
        // The constructor itself replaces the current round, so creating a GameRound for any
        // purpose has this side effect.
        var next = new GameRound();

        Assert.Same(next, GameRound.getCurrGameRound());
        Assert.Equal((0f, 10, 0), (next.timeLeft, next.mergeSum, next.totalScore));
    }

    /// <summary>
    /// Either condition is enough, and the score limit is inclusive: 799 stays locked, 800 unlocks.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 799, false)]
    [InlineData(0, 800, true)]
    public void Mode_two_unlocks_by_the_ad_or_a_best_score_of_800(int adUnlock, int best, bool unlocked)
    {
        using var battle = new BattleHost(FiveLevels, load: false);
        Prefs.SetInt("unlock_mode2_ad", adUnlock);
        Prefs.SetInt("highest_score", best);

        Assert.Equal(unlocked, new GameRound().isUnlockMode2());
    }
}
