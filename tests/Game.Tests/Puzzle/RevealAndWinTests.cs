/*
 * Follows a word from its release to the win: it enters completedWords at once, its letters fly
 * while waitAnimation locks input, its cells turn solved as the letters land, and the check sound
 * marks the settling. The last word pauses the battle, stores the time and the next level index in
 * the preferences, and brings the win sound later. The tests trace words and run simulated time in
 * portions chosen to end inside or just after one of these phases, so a change to an animation's
 * length can move an assertion into the wrong phase.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class RevealAndWinTests
{
    [Fact]
    public void A_found_word_flies_into_its_cells_colours_them_and_locks_input_while_letters_fly()
    {
        using var b = new BattleHost();
        b.TraceWord("tea");
        var cells = new[] { b.Cell(0, 0), b.Cell(0, 1), b.Cell(0, 2) };

        // The word counts from the moment of release, before a letter has landed.
        Assert.Equal(["tea"], b.Battle.completedWords);
        Assert.InRange(b.Battle.waitAnimation, 0.55f, 0.6f);
        var flying = b.Battle.wordEffectList;
        Assert.Equal(3, flying.Count(f => f.ActiveSelf));
        Assert.Equal(["T", "E", "A"], flying.Select(f => f.GetComponentInChildren<Label>(true)!.Text));
        Assert.Equal(b.MainView.ChildCount - 1, flying[^1].SiblingIndex);

        // During the lock a new trace does not even start.
        b.Trace(b.RingLetter('a'), b.RingLetter('t'), b.RingLetter('e'));
        Assert.Equal(["tea"], b.Battle.completedWords);

        // At 0.3 s the letters are still under way and the cells hidden; at 0.7 s the lock of
        // about 0.6 s is over and the cells are coloured.
        b.Host.RunSeconds(0.3);
        Assert.All(cells, c => Assert.Equal(BlockStyle.Hidden, c.styleType));
        b.Host.RunSeconds(0.4);
        Assert.DoesNotContain(flying, f => f.ActiveSelf);
        Assert.All(cells, c => Assert.Equal(BlockStyle.Solved, c.styleType));
        Assert.Equal(["T", "E", "A"], cells.Select(c => c.Label!.Text));
        var colour = cells[0].SolvedImage!.Color;
        // ToHex starts with a "#", while the entries of RevealColors do not, so the range keeps
        // just the six digits after it.
        Assert.Contains(colour.ToHex()[1..7], SceneBattle.RevealColors);
        Assert.All(cells, c => Assert.Equal(colour, c.SolvedImage!.Color));
        // Landing and settling are separate moments: the cells are solved at 0.7 s, but the sound
        // comes only by 0.9 s, with the cells back at normal scale.
        Assert.Equal(0, b.CountSound(SoundRes.b_check_ok));

        b.Host.RunSeconds(0.2);
        Assert.Equal(1, b.CountSound(SoundRes.b_check_ok));
        Assert.All(cells, c => Assert.Equal(1f, c.Node.LocalScale.X, 4));
        Assert.False(b.Battle.isPaused);
    }

    [Fact]
    public void The_reveal_colour_comes_from_the_injected_source()
    {
        // Each call plays on a host of its own and disposes it, so two calls with one seed share
        // nothing but the seed.
        int ColourIndex(int seed)
        {
            using var b = new BattleHost(seed: seed);
            b.TraceWord("tea");
            b.Host.RunSeconds(1);
            return Array.IndexOf(SceneBattle.RevealColors, b.Cell(0, 0).SolvedImage!.Color.ToHex()[1..7]);
        }

        Assert.Equal(ColourIndex(7), ColourIndex(7));
        // IndexOf gives -1 for a colour outside the list, which the comparison of equal seeds
        // would let through; the lower bound rules it out.
        Assert.InRange(ColourIndex(3), 0, 7);
    }

    [Fact]
    public void Crossing_words_complete_a_word_that_lies_on_their_cells_and_win_without_tracing_it()
    {
        using var b = new BattleHost(FixtureLevels.Crossing);
        b.TraceWord("to");
        b.Host.RunSeconds(1);
        Assert.Equal(["to"], b.Battle.completedWords);

        // With "to" and "tan" on the board the cells of "an" are filled as well, so it is added
        // right after "tan" and completes the level.
        b.TraceWord("tan");
        b.Host.RunSeconds(1);

        Assert.Equal(["to", "tan", "an"], b.Battle.completedWords);
        Assert.True(b.Battle.isPaused);
        Assert.Single(b.Host.LogTexts, t => t == "is pass");
    }

    [Fact]
    public void The_win_stores_the_time_unlocks_the_next_level_and_stops_input_and_clock()
    {
        using var b = new BattleHost();
        b.Host.RunSeconds(2);
        b.TraceWord("tea");
        b.Host.RunSeconds(1);
        b.TraceWord("ate");
        b.Host.RunSeconds(1);

        Assert.True(b.Battle.isPaused);
        // The value grows with play despite its name: 2 s of idling, about 1 s for each word and
        // the frames of the traces give roughly 4 s, less whatever passes after the win.
        var elapsed = b.Battle.gameRound!.timeLeft;
        Assert.InRange(elapsed, 3.5f, 4.5f);
        Assert.Equal(elapsed, Prefs.GetFloat("play_time_0", 0));
        // The stored index is zero-based, so 1 stands for the second level.
        Assert.Equal(1, Prefs.GetInt("curr_map_level", 0));
        Assert.Equal(0, b.CountSound(SoundRes.b_pass_win));

        // The win sound comes some time after the pause. The clock must not have moved meanwhile,
        // and a press on a ring letter must not start a trace.
        b.Host.RunSeconds(3);
        Assert.Equal(1, b.CountSound(SoundRes.b_pass_win));
        Assert.Equal(elapsed, b.Battle.gameRound.timeLeft);
        b.Host.Input.PressPointer(b.ScreenOf(b.Battle.blockOperateList[0]));
        b.Host.Step();
        Assert.Empty(b.Battle.connectedBlocks);
    }

    [Fact]
    public void A_win_of_a_level_started_beyond_the_last_counts_for_the_level_played()
    {
        // The fixture has two levels, so a start at index 9 plays index 1. The time therefore goes
        // under play_time_1, and the unlocked index is 1 + 1 = 2 rather than 10.
        using var b = new BattleHost(level: 9);
        b.TraceWord("Eat");
        b.Host.RunSeconds(1.5);

        Assert.True(b.Battle.isPaused);
        Assert.Equal(b.Battle.gameRound!.timeLeft, Prefs.GetFloat("play_time_1", 0));
        Assert.False(Prefs.HasKey("play_time_9"));
        Assert.Equal(2, Prefs.GetInt("curr_map_level", 0));
    }

    [Fact]
    public void A_word_whose_letters_all_map_to_its_start_cell_settles_once()
    {
        // The direction "diagonal" moves neither along the row nor down the column, so both
        // letters of "oo" land on cell (0, 0). The ring has two "o" letters so that the word can
        // be traced.
        const string file = """
            { "one": { "puzzle": { "row": 1, "col": 2, "grid": [["o","n"]],
              "legend": { "oo": {"direction": "diagonal", "row": 0, "col": 0}, "on": {"direction": "across", "row": 0, "col": 0} } },
              "charList": {"o": 2, "n": 1} } }
            """;
        using var b = new BattleHost(file);
        b.TraceWord("oo");
        b.Host.RunSeconds(1.5);

        Assert.Equal(["oo"], b.Battle.completedWords);
        // Two letters land on the one cell, yet there is one settle, with one sound and the scale
        // back at 1.
        Assert.Equal(1, b.CountSound(SoundRes.b_check_ok));
        Assert.Equal(BlockStyle.Solved, b.Cell(0, 0).styleType);
        Assert.Equal(1f, b.Cell(0, 0).Node.LocalScale.X, 4);
    }

    /// <summary>
    /// The play lasts a few seconds, so it beats 100 but not 1. A stored 0 would be unbeatable if
    /// taken as a time, so it is replaced.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(100f, true)]
    [InlineData(1f, false)]
    public void The_best_time_is_the_lowest_and_a_stored_zero_counts_as_none(float stored, bool replaced)
    {
        // The stored time has to be in place before the battle loads, hence the separate
        // LoadBattle.
        using var b = new BattleHost(load: false);
        Prefs.SetFloat("play_time_0", stored);
        b.LoadBattle();
        b.TraceWord("tea");
        b.Host.RunSeconds(1);
        b.TraceWord("ate");
        b.Host.RunSeconds(1);

        // The default of -1 cannot be mistaken for a stored time if the key is missing.
        var time = Prefs.GetFloat("play_time_0", -1);
        Assert.Equal(replaced ? b.Battle.gameRound!.timeLeft : stored, time);
    }

    [Fact]
    public void The_last_word_released_before_the_previous_word_settles_wins_once()
    {
        using var b = new BattleHost();
        b.TraceWord("tea");
        // Stops in the short gap where the lock has run out but the first word has not settled
        // yet, as the missing sound confirms. The last word is released inside that gap, so both
        // settles find every word complete.
        b.Host.RunUntil(() => b.Battle.waitAnimation <= 0);
        Assert.Equal(0, b.CountSound(SoundRes.b_check_ok));

        b.TraceWord("ate");
        Assert.Equal(["tea", "ate"], b.Battle.completedWords);
        b.Host.RunSeconds(2);

        Assert.Single(b.Host.LogTexts, t => t == "is pass");
        Assert.Equal(2, b.CountSound(SoundRes.b_check_ok));
        Assert.Equal(1, b.CountSound(SoundRes.b_pass_win));
        Assert.All(b.Battle.blockAllList, c => Assert.Equal(BlockStyle.Solved, c.styleType));
        // Two overlapping settles must not leave a cell displaced from its starting position.
        Assert.All(b.Battle.blockAllList, c => Assert.Equal(c.initPos, c.Node.LocalPosition));
    }

    [Fact]
    public void Resetting_cells_at_a_settle_does_not_stop_the_board_fade_in()
    {
        using var b = new BattleHost();
        // Cell (2, 2) is not part of "tea", which fills the first row, so only the board's fade-in
        // should change its alpha.
        var group = b.Cell(2, 2).GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 0.1f);

        // By 0.9 s the word has settled, yet the fade is still unfinished. A reset that cancelled
        // it would leave the alpha below 1 for good, which the check 0.7 s later would catch.
        b.TraceWord("tea");
        b.Host.RunSeconds(0.9);
        Assert.Equal(1, b.CountSound(SoundRes.b_check_ok));
        Assert.True(group.Alpha < 1f);

        b.Host.RunSeconds(0.7);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Leaving_the_battle_during_a_reveal_leaves_nothing_touching_destroyed_nodes()
    {
        // With the tutorial on, its path and finger are active too when the scene goes away.
        using var b = new BattleHost(tutorialDone: false);
        b.Host.RunSeconds(0.2);
        b.TraceWord(b.Battle.currLevelData!.Puzzle!.Legend!.Keys.First());
        b.Host.RunSeconds(0.3);
        // The scene changes 0.3 s into the flight. Clearing the logs first makes the assertions
        // cover only what happens after that.
        b.Host.ClearLogs();

        Scenes.Load(PuzzleContent.EmptyScene);
        b.Host.RunSeconds(3);

        Assert.DoesNotContain(b.Host.Logs, l => l.Level is LogLevel.Error or LogLevel.Warning);
        Assert.DoesNotContain("is pass", b.Host.LogTexts);
        Assert.Equal(0, b.CountSound(SoundRes.b_check_ok));
    }
}
