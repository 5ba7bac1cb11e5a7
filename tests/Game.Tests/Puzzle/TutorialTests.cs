/*
 * Checks the tutorial, which shows one unfound word at a time with a banner, a path over the ring
 * and a moving finger, and accepts only a trace along that path. The path is held in
 * connectedTeachBlocks and appears shortly after the battle loads, so the tests run 0.2 s before
 * reading it. Finding the word hides the finger until the next word is shown, and winning the
 * level sets the "teach__" preference. The ring's order comes from a seeded shuffle, which SeedFor
 * searches when a test needs certain letters in certain places.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class TutorialTests
{
    [Fact]
    public void The_tutorial_shows_the_first_unfound_word_with_its_path_banner_and_finger()
    {
        using var b = new BattleHost(tutorialDone: false);
        Assert.Equal(1, b.Battle.teachingLevel);
        b.Host.RunSeconds(0.2);

        var path = b.Battle.connectedTeachBlocks;
        Assert.Equal("tea", string.Concat(path.Select(p => p.numValue)));
        Assert.Equal("TEA", b.Battle.teachView!.Find("word")!.GetComponent<Label>()!.Text);
        Assert.True(b.Battle.teachView.ActiveSelf);
        // Three letters need two lines, because a shown path has no open end as a player's trace
        // does.
        Assert.Equal(2, b.Battle.connectPathTeachLines.Count(l => l.ActiveSelf));
        Assert.Equal(path[0].initPos, b.Battle.connectPathTeachLines[0].LocalPosition);

        var finger = b.Battle.fingerIcon!;
        Assert.True(finger.ActiveSelf);
        Assert.Equal(path[0].Node.LocalPosition, finger.LocalPosition);
        // The finger sets out from the first letter and is at the second after about 0.66 s; the
        // two units either way allow for frame timing.
        b.Host.RunSeconds(0.66);
        Assert.InRange(finger.LocalPosition.X, path[1].Node.LocalPosition.X - 2, path[1].Node.LocalPosition.X + 2);
    }

    [Fact]
    public void Only_the_shown_path_is_accepted_and_each_found_word_moves_on_to_the_next()
    {
        using var b = new BattleHost(tutorialDone: false);
        b.Host.RunSeconds(0.2);

        // "ate" is a word of this level, but the tutorial is showing "tea", so it is refused.
        b.TraceWord("ate");
        Assert.Empty(b.Battle.completedWords);

        // Traces the very blocks of the shown path, which matters where a letter occurs twice.
        b.Trace([.. b.Battle.connectedTeachBlocks]);
        Assert.Equal(["tea"], b.Battle.completedWords);
        Assert.False(b.Battle.fingerIcon!.ActiveSelf);
        // The next word is shown only after the found one has been revealed, so the path is read
        // again after the wait.
        b.Host.RunSeconds(1.2);
        Assert.Equal("ate", string.Concat(b.Battle.connectedTeachBlocks.Select(p => p.numValue)));
        Assert.True(b.Battle.fingerIcon.ActiveSelf);

        b.Trace([.. b.Battle.connectedTeachBlocks]);
        b.Host.RunSeconds(1.5);

        Assert.True(b.Battle.isPaused);
        Assert.Equal(1, Prefs.GetInt("teach__", 0));
        Assert.False(b.Battle.fingerIcon.ActiveSelf);
        Assert.False(b.Battle.teachView!.ActiveSelf);
        Assert.DoesNotContain(b.Battle.connectPathTeachLines, l => l.ActiveSelf);
    }

    [Fact]
    public void A_repeated_letter_uses_distinct_ring_letters_and_the_same_word_over_others_is_refused()
    {
        // Find a seed whose ring reads n ? o o ? n, the positions 0, 2, 3 and 5 of the word "noon".
        var seed = SeedFor("n?oo?n");
        using var b = new BattleHost(FixtureLevels.Noon, tutorialDone: false, seed: seed);
        b.Host.RunSeconds(0.2);
        // Confirms that the battle's own shuffle gives the ring SeedFor found; another draw from
        // the random source ahead of it would change the order and show up here.
        Assert.Matches("^n.oo.n$", b.Ring);

        // Each letter takes the first ring letter not yet used: n at 0, o at 2, o at 3, and then
        // the n at 5, as 0 is taken.
        Assert.Equal([0, 2, 3, 5], b.Battle.connectedTeachBlocks.Select(p => p.blockIndex));

        var ring = b.Battle.blockOperateList;
        // This also spells "noon" but starts from the other n, so the blocks differ from the shown
        // path and the trace is cleared without a find.
        b.Trace(ring[5], ring[2], ring[3], ring[0]);
        Assert.Empty(b.Battle.completedWords);
        Assert.Empty(b.Battle.connectedBlocks);

        b.Trace(ring[0], ring[2], ring[3], ring[5]);
        Assert.Equal(["noon"], b.Battle.completedWords);
    }

    [Theory]
    [InlineData("{\"a\": 1, \"t\": 1}", "at", 1)] // c missing: the path a, t
    [InlineData("{\"t\": 1, \"x\": 1}", "t", 2)] // c and a missing: the one letter t
    public void Letters_missing_from_the_ring_are_logged_and_the_shorter_path_is_shown_with_its_lines_and_finger(
        string charList, string path, int missing)
    {
        using var b = new BattleHost(CatLevel(charList), tutorialDone: false);
        b.Host.RunSeconds(0.2);

        Assert.Equal(missing, b.Host.LogTexts.Count(t => t == "Not Block???"));
        Assert.Equal(path, string.Concat(b.Battle.connectedTeachBlocks.Select(p => p.numValue)));
        // The lines run between neighbouring letters, so "at" shows one and the single letter "t"
        // none.
        Assert.Equal(path.Length - 1, b.Battle.connectPathTeachLines.Count(l => l.ActiveSelf));
        var finger = b.Battle.fingerIcon!;
        Assert.True(finger.ActiveSelf);
        Assert.Equal(b.Battle.connectedTeachBlocks[0].Node.LocalPosition, finger.LocalPosition);
        // The banner keeps the full word even though the path is shorter.
        Assert.Equal("CAT", b.Battle.teachView!.Find("word")!.GetComponent<Label>()!.Text);
        // Runs long enough for the finger to move along the path, which for a single letter offers
        // no second point to go to.
        b.Host.RunSeconds(2);
        Assert.DoesNotContain(b.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_word_none_of_whose_letters_stand_on_the_ring_gets_no_path_and_no_finger_but_its_banner()
    {
        using var b = new BattleHost(CatLevel("{\"x\": 1, \"y\": 1}"), tutorialDone: false);
        b.Host.RunSeconds(0.2);

        // One message for each of the three letters of "cat", none of which is on the ring.
        Assert.Equal(3, b.Host.LogTexts.Count(t => t == "Not Block???"));
        Assert.DoesNotContain(b.Battle.connectPathTeachLines, l => l.ActiveSelf);
        Assert.False(b.Battle.fingerIcon!.ActiveSelf);
        Assert.True(b.Battle.teachView!.ActiveSelf);
        Assert.Equal("CAT", b.Battle.teachView.Find("word")!.GetComponent<Label>()!.Text);
        b.Host.RunSeconds(2);
        Assert.DoesNotContain(b.Host.Logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>The one word "cat" on a ring of the given letters.</summary>
    private static string CatLevel(string charList) => $$"""
        { "x": { "puzzle": { "row": 1, "col": 3, "grid": [["c","a","t"]],
          "legend": { "cat": {"direction": "across", "row": 0, "col": 0} } }, "charList": {{charList}} } }
        """;

    [Fact]
    public void Leaving_the_tutorial_level_unwon_keeps_the_flag_unset()
    {
        using var b = new BattleHost(tutorialDone: false);
        b.Host.RunSeconds(0.2);
        // Finds only one of the level's two words, so the battle is left before a win could set
        // the flag.
        b.Trace([.. b.Battle.connectedTeachBlocks]);
        b.Host.RunSeconds(1.5);

        b.LoadBattle();

        Assert.Equal(0, Prefs.GetInt("teach__", 0));
        Assert.Equal(1, b.Battle.teachingLevel);
    }

    /// <summary>A seed whose first shuffle of n, n, o, o, x, y matches the pattern ("?" any letter).</summary>
    private static int SeedFor(string pattern)
    {
        // The loop ends only on a match, so the pattern has to be one that these six letters can
        // form.
        for (var seed = 0; ; seed++)
        {
            // Replaces the shared random source, so the host must be created afterwards with the
            // seed returned. The letters are listed in the order the level lays them out before
            // shuffling, since the same seed gives another ring for another starting order.
            BattleRandom.Source = new Random(seed);
            var ring = string.Concat(BattleRandom.Shuffle(new List<string> { "n", "n", "o", "o", "x", "y" }));
            // Zip pairs letters and pattern by position: "nxooyn" fits "n?oo?n", while "nxoyon"
            // fails at the fourth place.
            if (ring.Zip(pattern).All(p => p.Second == '?' || p.First == p.Second)) return seed;
        }
    }
}
