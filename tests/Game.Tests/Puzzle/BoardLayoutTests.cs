/*
 * Checks the positions, sizes, reuse and drawing order of the board's cells and the ring's
 * letters. Most tests build a BattleHost on a generated grid, read blockAllList for the board or
 * blockOperateList for the ring, and recompute the expected geometry on their own. Where a test
 * changes node sizes or the level index, it calls GameReload afterwards, since the layout is
 * worked out at that point. Positions are compared through initPos, the place a block rests at
 * when no animation moves it.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class BoardLayoutTests
{
    [Theory]
    [InlineData(3, 5)]
    [InlineData(6, 6)]
    [InlineData(2, 9)]
    [InlineData(1, 1)]
    public void Cells_are_centred_on_the_board_and_shrink_to_fit_its_frame(int rows, int cols)
    {
        using var battle = new BattleHost(FixtureLevels.Grid(rows, cols));
        var border = battle.MainView.Find("bg_border")!;
        var template = battle.MainView.Find("NumBlock")!.Width;
        var frame = border.Width - 40;
        // The longer side of the grid sets the size for both directions, which keeps cells square:
        // a 2 x 9 board divides the frame by 9 if nine templates do not fit. Cells shrink but
        // never grow past the template.
        var b = template * Math.Max(rows, cols) > frame ? frame / Math.Max(rows, cols) : template;

        var cells = battle.Battle.blockAllList;

        Assert.Equal(rows * cols, cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            // Cells are listed row by row, so with 5 columns entry 7 is row 1, column 2.
            var (r, k) = (i / cols, i % cols);
            var cell = cells[i];
            Assert.Equal((i, r, k), (cell.blockIndex, cell.rowAt, cell.colAt));
            // Columns spread evenly around X = 0: with 5 columns the first cell stands at -2b and
            // the last at +2b.
            Assert.Equal(b * (k - (cols - 1) / 2f), cell.initPos.X, 3);
            // Row 0 is the top row, so the offset falls as r grows: with 3 rows it runs +b, 0, -b
            // around the bound's own height.
            Assert.Equal(border.LocalPosition.Y + b * ((rows - 1) / 2f - r), cell.initPos.Y, 3);
            Assert.Equal(cell.initPos.X, cell.Node.LocalPosition.X, 3);
            Assert.Equal(b, cell.blockSize, 3);
            // The inner node is scaled instead of resized, by the ratio of cell size to template
            // width.
            Assert.Equal(b / template, cell.innerRect!.LocalScale.X, 4);
            Assert.Equal(BlockStyle.Hidden, cell.styleType);
            Assert.Equal("", cell.Label!.Text);
        }
    }

    /// <summary>
    /// In the second case 6 x 100 is more than 500, so the cells shrink to 500 / 6, about 83.3.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 100f)] // 5 x 100 is not more than 540 - 40
    [InlineData(6, 6, 500f / 6)]
    public void The_cell_size_follows_the_bound_width_less_40_as_the_scene_sets_it(int rows, int cols, float b)
    {
        // A 100-wide block template and a 540-wide bound, lower than it is wide.
        using var battle = new BattleHost(FixtureLevels.Grid(rows, cols));
        // The sizes are changed after the scene has loaded, so they take effect only with the
        // GameReload below.
        battle.MainView.Find("NumBlock")!.SetSize(new Vector2(100, 100));
        var border = battle.MainView.Find("bg_border")!;
        border.SetSize(new Vector2(540, border.Height));
        // Makes the case meaningful: with a bound lower than it is wide, a size taken from the
        // height would differ from the expected one.
        Assert.True(border.Height < 540);

        battle.Battle.GameReload();

        Assert.Equal(540, border.Width, 3);
        Assert.All(battle.Battle.blockAllList, c => Assert.Equal(b, c.blockSize, 3));
        Assert.Equal(b * (cols - 1) / 2f, battle.Battle.blockAllList[^1].initPos.X, 3);
    }

    /// <summary>
    /// Going back and forth between levels must not add blocks beyond the largest board plus the
    /// largest ring. Alternating gives 5 + 4 = 9, although the first level uses 5 + 3 and the
    /// second 3 + 4; repeating the first level stays at 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1, 0, 1, 0 })]
    public void Levels_started_in_one_scene_reuse_the_letter_blocks_of_the_largest_board_and_ring(int[] levels)
    {
        // The first level's grid has gaps: 5 cells in 3 x 4 positions, the second 3 in a row; their rings 3 and 4.
        using var battle = new BattleHost(level: levels[0]);
        // Gathers the distinct blocks handed out over the run, so a block that was replaced
        // instead of reused would raise the count.
        var seen = new HashSet<NumBlock>();
        int cells = 0, ring = 0;
        foreach (var level in levels)
        {
            GameRound.currLevelIndex = level;
            battle.Battle.GameReload();
            battle.Host.Step();
            cells = Math.Max(cells, battle.Battle.blockAllList.Count);
            ring = Math.Max(ring, battle.Battle.blockOperateList.Count);
            seen.UnionWith(battle.Battle.blockAllList);
            seen.UnionWith(battle.Battle.blockOperateList);
            Assert.All(battle.Battle.blockAllList, c => Assert.True(c.Node.ActiveSelf));
        }

        // Spare blocks stay children of the main view when a smaller level follows, so they are
        // counted too; the template is left out because it also carries a NumBlock.
        var blocks = battle.MainView.Children.Where(c => c != battle.Battle.preBlock && c.GetComponent<NumBlock>() is not null).ToList();
        Assert.Equal(cells + ring, blocks.Count);
        Assert.Equal(cells + ring, seen.Count);
    }

    /// <summary>
    /// A gap produces no cell, but it still takes up an index: with 4 columns, the cell at (1, 2)
    /// has index 1 x 4 + 2 = 6 and the one at (2, 2) has 10.
    /// </summary>
    [Fact]
    public void A_null_grid_entry_leaves_a_gap()
    {
        using var battle = new BattleHost();

        var cells = battle.Battle.blockAllList;

        Assert.Equal([(0, 0), (0, 1), (0, 2), (1, 2), (2, 2)], cells.Select(c => (c.rowAt, c.colAt)));
        Assert.Equal(["t", "e", "a", "t", "e"], cells.Select(c => c.numValue));
        Assert.Equal([0, 1, 2, 6, 10], cells.Select(c => c.blockIndex));
    }

    /// <summary>
    /// Letters with a count of zero or below are left out, so the first case has three letters 120
    /// degrees apart. The step is in whole degrees: 360 / 7 gives 51, which puts the seventh letter
    /// at 396 and leaves a last gap of 54. A two-character unit counts as two letters.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 2, \"b\": 0, \"c\": 1, \"d\": -1}", "aac", new[] { 90, 210, 330 })]
    [InlineData("{\"a\": 1, \"b\": 1, \"c\": 1, \"d\": 1, \"e\": 1, \"f\": 1, \"g\": 1}", "abcdefg", new[] { 90, 141, 192, 243, 294, 345, 396 })]
    [InlineData("{\"qu\": 2, \"e\": 1}", "ququ" + "e", new[] { 90, 162, 234, 306, 378 })]
    public void Ring_letters_stand_on_a_circle_around_the_operate_area_from_the_top_counter_clockwise(
        string charList, string letters, int[] angles)
    {
        using var battle = new BattleHost(FixtureLevels.Grid(1, 1, charList));
        var centre = battle.MainView.Find("operate_area")!.LocalPosition;

        var ring = battle.Battle.blockOperateList;

        // Both sides are sorted because the order on the ring is random; only the set of letters
        // is fixed.
        Assert.Equal(letters.OrderBy(c => c), battle.Ring.OrderBy(c => c));
        Assert.Equal(angles.Length, ring.Count);
        for (var i = 0; i < ring.Count; i++)
        {
            var radians = angles[i] * Math.PI / 180;
            // The radius is 240 around operate_area. At 210 degrees a letter stands about 207.8 to
            // the left of the centre and 120 below it.
            Assert.Equal(centre.X + 240 * Math.Cos(radians), ring[i].initPos.X, 3);
            Assert.Equal(centre.Y + 240 * Math.Sin(radians), ring[i].initPos.Y, 3);
            // Ring letters have no grid position, so row and column repeat the ring index.
            Assert.Equal((i, i, i), (ring[i].blockIndex, ring[i].rowAt, ring[i].colAt));
            Assert.Equal(BlockStyle.Ring, ring[i].styleType);
        }
    }

    [Fact]
    public void A_letter_unit_of_two_characters_gives_two_neighbouring_ring_letters()
    {
        using var battle = new BattleHost(FixtureLevels.Grid(1, 1, "{\"qu\": 2, \"e\": 1}"));

        var ring = battle.Ring;

        Assert.Equal(5, ring.Length);
        // Split finds the pairs inside the text, and the added term finds one that wraps around
        // its end. In "uequq" one "qu" lies inside and the other runs from the last letter to the
        // first, which makes 2.
        Assert.Equal(2, ring.Split("qu").Length - 1 + (ring.StartsWith('u') && ring.EndsWith('q') ? 1 : 0));
    }

    /// <summary>
    /// Covers letters far enough apart for the template width to decide, and a lone letter that has
    /// no neighbour to measure against.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1, \"b\": 1, \"c\": 1}", 0.68)]
    [InlineData("{\"a\": 1}", 0.68)]
    public void Ring_letters_are_sized_by_the_template_narrowed_to_the_gap_between_neighbours(string charList, double share)
    {
        using var battle = new BattleHost(FixtureLevels.Grid(1, 1, charList));
        var d = battle.MainView.Find("NumBlock")!.Width;

        foreach (var letter in battle.Battle.blockOperateList)
        {
            Assert.Equal(d * share, letter.blockSize, 3);
            // The width cancels out, leaving 0.68 x 1.078, about 0.733: the share of the template
            // times the ring's own inner scale.
            Assert.Equal(d * share / d * 1.078, letter.innerRect!.LocalScale.X, 4);
        }
    }

    [Fact]
    public void Ring_letters_closer_than_a_template_width_take_their_distance_as_size()
    {
        // Twenty letters on a radius of 240 stand about 75 apart, closer than the template is wide.
        var charList = "{" + string.Join(",", "abcdefghijklmnopqrst".Select(c => $"\"{c}\": 1")) + "}";
        using var battle = new BattleHost(FixtureLevels.Grid(1, 1, charList));
        var ring = battle.Battle.blockOperateList;
        // One pair is enough, because 360 / 20 is exactly 18 degrees and the gaps are equal: 2 x
        // 240 x sin 9 is about 75.1, which gives a letter size of about 51.1.
        var dist = Vector3.Distance(ring[0].initPos, ring[1].initPos);

        Assert.All(ring, l => Assert.Equal(dist * 0.68, l.blockSize, 2));
    }

    /// <summary>
    /// An empty letter list leaves no count to divide the circle by and no neighbour to measure,
    /// yet the board must still appear and no error be logged.
    /// </summary>
    [Fact]
    public void A_ring_without_letters_lays_out_nothing_and_the_level_still_starts()
    {
        using var battle = new BattleHost(FixtureLevels.Grid(1, 2, "{}"));

        Assert.Empty(battle.Battle.blockOperateList);
        Assert.Equal(2, battle.Battle.blockAllList.Count);
        Assert.DoesNotContain(battle.Host.Logs, l => l.Level == LogLevel.Error);
        battle.Host.RunSeconds(1);
    }

    [Fact]
    public void Ring_letters_draw_above_trace_lines_and_tutorial_lines_below_both()
    {
        // The tutorial has to be running, as its lines are part of the comparison; the short run
        // gives them time to appear.
        using var battle = new BattleHost(tutorialDone: false);
        battle.Host.RunSeconds(0.2);
        var main = battle.MainView;
        var first = battle.Battle.blockOperateList[0];
        // The pointer is pressed and not released, so the trace line still exists when the sibling
        // indexes are read.
        battle.Host.Input.PressPointer(battle.ScreenOf(first));
        battle.Host.Step();

        var ringIndexes = battle.Battle.blockOperateList.Select(b => b.Node.SiblingIndex).ToList();
        var traceLine = battle.Battle.connectPathLines[0].SiblingIndex;
        var teachLines = battle.Battle.connectPathTeachLines.Select(l => l.SiblingIndex).ToList();

        // A higher sibling index draws later and so on top: tutorial lines below 10, the trace
        // line at 10, ring letters above it, and the finger last of all.
        Assert.Equal(10, traceLine);
        Assert.All(ringIndexes, i => Assert.True(i > traceLine));
        Assert.NotEmpty(teachLines);
        Assert.All(teachLines, i => Assert.True(i < traceLine));
        Assert.Equal(battle.Battle.fingerIcon, main.GetChild(main.ChildCount - 1));
    }

    [Fact]
    public void The_shuffle_button_animates_the_ring_through_its_centre_and_locks_input()
    {
        using var battle = new BattleHost();
        var before = battle.Host.Audio.Played.Count;
        var centre = battle.MainView.Find("operate_area")!.LocalPosition;

        battle.Host.Click(battle.Battle.Node.Find("btn_refresh")!);
        // 0.15 seconds falls in the middle of the animation, when the letters are gathered within
        // 30 of the centre. After 0.3 more they must rest exactly at their home positions.
        battle.Host.RunSeconds(0.15);

        Assert.True(battle.Battle.waitAnimation > 0);
        Assert.All(battle.Battle.blockOperateList, l => Assert.True(Vector3.Distance(l.Node.LocalPosition, centre) < 30, $"{l.Node.LocalPosition} {centre} {l.initPos}"));
        battle.Host.RunSeconds(0.3);
        Assert.All(battle.Battle.blockOperateList, l => Assert.Equal(l.initPos, l.Node.LocalPosition));
        Assert.True(battle.CountSound(SoundRes.t_unlock) == 1);
        Assert.True(battle.Host.Audio.Played.Count > before);
    }
}
