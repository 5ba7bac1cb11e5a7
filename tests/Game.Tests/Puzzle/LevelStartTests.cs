/*
 * Checks what a battle shows and spends when a level starts, and what it keeps when the next one
 * starts in the same scene. BattleHost loads the battle, and the tests read its nodes straight
 * away or call GameReload for another start. GameReload takes its level from
 * GameRound.currLevelIndex, so that has to be set first.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class LevelStartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shuffle_hint_and_time_show_only_once_the_tutorial_is_done(bool tutorialDone)
    {
        using var b = new BattleHost(tutorialDone: tutorialDone);
        var root = b.Battle.Node;
        var time = b.MainView.Find("time")!;

        Assert.Equal(tutorialDone, root.Find("btn_refresh")!.ActiveSelf);
        Assert.Equal(tutorialDone, root.Find("btn_tips")!.ActiveSelf);
        Assert.Equal(tutorialDone, time.ActiveSelf);
        Assert.Equal(tutorialDone ? 0 : 1, b.Battle.teachingLevel);
        Assert.False(root.Find("result_view")!.ActiveSelf);
        Assert.Equal("LEVEL 1", b.MainView.Find("map_level/txt")!.GetComponent<Label>()!.Text);
        Assert.Equal("SCORE: 0", b.MainView.Find("score/txt")!.GetComponent<Label>()!.Text);
        Assert.Equal("10", b.MainView.Find("merge_sum/txt")!.GetComponent<Label>()!.Text);

        // The half second is cut off, not rounded: 61.5 seconds read 00:01:01. The text keeps
        // running during the tutorial although its node is hidden.
        b.Host.RunSeconds(61.5);
        Assert.Equal("00:01:01", time.Find("txt")!.GetComponent<Label>()!.Text);
        Assert.Equal(tutorialDone, time.ActiveSelf);
    }

    /// <summary>
    /// 720 / 1280 is exactly 9 / 16 and still gives 1; 720 / 1600 = 0.45 is narrower and gives 0.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(720, 1600, 0f)]
    [InlineData(1280, 720, 1f)]
    public void The_screen_scaling_matches_the_width_only_on_screens_narrower_than_nine_to_sixteen(int width, int height, float match)
    {
        using var b = new BattleHost(width: width, height: height);

        Assert.Equal(match, b.Battle.GetComponent<Canvas>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void Every_start_spends_energy_plays_the_start_sound_and_a_level_beyond_the_last_plays_the_last()
    {
        using var b = new BattleHost(level: 9);
        Assert.Equal("LEVEL 2", b.MainView.Find("map_level/txt")!.GetComponent<Label>()!.Text);
        Assert.Equal("Eat", b.Battle.currLevelData!.MajorWord);
        // One start costs one of the 10 power, and the reload below takes another.
        Assert.Equal(9, PlayerData.Instance!.getPower());

        // Copied, because the reload may refill the same list and the comparison would then prove
        // nothing.
        var cells = b.Battle.blockAllList.ToList();
        b.Battle.GameReload();

        Assert.Equal(8, PlayerData.Instance.getPower());
        Assert.Equal(2, b.CountSound(SoundRes.b_start));
        Assert.Equal(cells, b.Battle.blockAllList);
        Assert.Equal(0f, b.Battle.gameRound!.timeLeft);
    }

    [Fact]
    public void The_next_level_reuses_cells_by_grid_index_and_ring_letters_by_ring_position()
    {
        using var b = new BattleHost();
        var cells = b.Battle.blockAllList.ToList();
        var ring = b.Battle.blockOperateList.ToList();

        GameRound.currLevelIndex = 1;
        b.Battle.GameReload();

        Assert.Equal(cells.Take(3), b.Battle.blockAllList);
        // The first level's whole ring equals the first three letters of the new one, so only the
        // fourth had to be added.
        Assert.Equal(ring, b.Battle.blockOperateList.Take(3));
        Assert.Equal(4, b.Battle.blockOperateList.Count);
        // Cells the smaller grid does not need are hidden, not destroyed.
        Assert.All(cells.Skip(3), c => Assert.False(c.Node.ActiveSelf));
        Assert.Equal(["E", "a", "t"], b.Battle.blockAllList.Select(c => c.numValue));
    }
}
