/*
 * Puts the battle scene on headless screens of several sizes and measures where its nodes land.
 * RectIn turns a node into a rectangle of the main view, while cells and ring letters are built
 * from their home position and block size. The two screen-wide tests collect faults as text and
 * assert once at the end, so a single run names many offending levels or pairs. The two size tests
 * compare exact numbers with the 476-wide bound and SceneBattle.BoardMargin. The tutorial flag,
 * level index and current scene are static, so each test creates its host first, then sets Prefs,
 * then loads.
 */
using System.Globalization;
using System.Numerics;
using Quenzel.Engine;
using static Quenzel.Game.Tests.Support.Layout;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>
/// The battle scene's layout on the committed level file and scene, on screens from 9:16 to 9:19.5 and on a 3:4
/// one: every board fits its frame, and the top bar, the tutorial banner, the board, the preview, the ring and the
/// buttons beside it keep clear of each other. Rectangles are compared in the main view's space.
/// </summary>
public class BattleLayoutTests
{
    /// <summary>
    /// Width and height in pixels. The last entry is the odd one out: 768 / 1024 is 0.75 against
    /// 0.5625 for 9:16, so it has the least height for its width.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 720, 1280 }, // 9:16, the reference surface
        { 540, 960 }, // 9:16
        { 1080, 2160 }, // 9:18
        { 540, 1170 }, // 9:19.5
        { 768, 1024 }, // 3:4
    };

    /// <summary>
    /// Walks through the whole level file in one loaded scene, reloading the battle per level
    /// instead of building a new host.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_level_lays_its_cells_inside_the_frame_and_above_the_preview_and_the_ring(int width, int height)
    {
        using var host = LoadBattle(width, height);
        var battle = Scenes.FindFirstOfType<SceneBattle>()!;
        var main = battle.mainView!;
        var border = main.Find("bg_border")!;
        var frame = border.Find("frame")!;
        var surface = main.Rect;
        var buttons = new[] { RectIn(battle.Node.Find("btn_refresh")!, main), RectIn(battle.Node.Find("btn_tips")!, main) };
        var levels = SceneBattle.getPuzzleDatas()!;
        var faults = new List<string>();

        for (var index = 0; index < levels.Count; index++)
        {
            // The index must be set before GameReload, because the reload lays out the level that
            // this static index names.
            GameRound.currLevelIndex = index;
            battle.GameReload();
            var level = $"level {index + 1} ({levels[index].Puzzle!.Row} x {levels[index].Puzzle!.Col})";
            // Measured again after each reload, since the frame follows the level's grid and the
            // ring follows its letters.
            var bound = RectIn(border, main);
            var frameRect = RectIn(frame, main);
            var preview = RectIn(battle.previewWord!, main);
            var ring = battle.blockOperateList.Select(RingLetterRect).ToList();
            // Max throws on an empty list, so a committed level without ring letters would end the
            // test here instead of being listed as a fault.
            var ringTop = ring.Max(r => r.YMax);

            if (!Inside(frameRect, bound)) faults.Add($"{level}: frame {Show(frameRect)} leaves the board's bound {Show(bound)}");
            if (!Inside(frameRect, surface)) faults.Add($"{level}: frame {Show(frameRect)} leaves the screen {Show(surface)}");
            if (Overlap(frameRect, preview)) faults.Add($"{level}: frame {Show(frameRect)} overlaps the preview {Show(preview)}");
            foreach (var cell in battle.blockAllList)
            {
                var rect = CellRect(cell);
                if (!Inside(rect, frameRect)) faults.Add($"{level}: cell {cell.blockIndex} {Show(rect)} leaves the frame {Show(frameRect)}");
                // Y grows upward, so YMin is the cell's lower edge and YMax the preview's upper
                // one. Edges that just meet are accepted.
                if (rect.YMin < preview.YMax) faults.Add($"{level}: cell {cell.blockIndex} {Show(rect)} reaches the preview {Show(preview)}");
                // Stricter than an overlap test: the cell has to stay above the highest ring
                // letter even when it stands well to the side of it.
                if (rect.YMin < ringTop) faults.Add($"{level}: cell {cell.blockIndex} {Show(rect)} reaches the ring's top {ringTop:0.#}");
            }
            foreach (var letter in ring)
            {
                if (!Inside(letter, surface)) faults.Add($"{level}: ring letter {Show(letter)} leaves the screen {Show(surface)}");
                if (Overlap(letter, preview)) faults.Add($"{level}: ring letter {Show(letter)} overlaps the preview {Show(preview)}");
                // Any gives one fault per letter, even if the letter touches both buttons.
                if (buttons.Any(b => Overlap(letter, b))) faults.Add($"{level}: ring letter {Show(letter)} overlaps a button");
            }
        }

        // The count covers the whole run, while the message lists just the first 20 faults to stay
        // readable.
        Assert.True(faults.Count == 0, $"{faults.Count} faults on {width} x {height}:\n" + string.Join("\n", faults.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_top_bar_banner_board_preview_ring_and_buttons_stand_apart_on_the_screen(int width, int height)
    {
        // Needs no loop over the levels, because the pieces compared here are the fixed areas of
        // the scene, with the bound standing for the board and a full disc for the ring.
        using var host = LoadBattle(width, height);
        var battle = Scenes.FindFirstOfType<SceneBattle>()!;
        var main = battle.mainView!;
        var area = main.Find("operate_area")!;
        var centre = new Vector2(area.LocalPosition.X, area.LocalPosition.Y);
        // The disc spans the width of operate_area. Its bounding square goes into the table so
        // that the ring passes through the same loop as the other pieces.
        var radius = area.Width / 2;
        var pieces = new Dictionary<string, RectF>
        {
            ["back button"] = RectIn(battle.Node.Find("btn_back")!, main),
            ["level label"] = RectIn(main.Find("map_level")!, main),
            ["time label"] = RectIn(main.Find("time")!, main),
            ["tutorial banner"] = RectIn(battle.teachView!, main),
            ["board"] = RectIn(main.Find("bg_border")!, main),
            ["preview"] = RectIn(battle.previewWord!, main),
            ["ring"] = new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2),
            ["shuffle button"] = RectIn(battle.Node.Find("btn_refresh")!, main),
            ["hint button"] = RectIn(battle.Node.Find("btn_tips")!, main),
        };
        // The ring is a disc: what stands beside it is checked against the disc, not its bounding box.
        var apart = new List<string>();
        foreach (var (a, ra) in pieces)
        {
            if (!Inside(ra, main.Rect)) apart.Add($"{a} {Show(ra)} leaves the screen {Show(main.Rect)}");
            foreach (var (b, rb) in pieces)
            {
                // The ordinal comparison drops a piece paired with itself and one of the two
                // orders of each pair. "board" and "ring" are compared with the ring as b, "ring"
                // and "time label" with the ring as a, which is why both cases follow.
                if (string.CompareOrdinal(a, b) >= 0 || !Overlap(ra, rb)) continue;
                // Overlap of the bounding boxes is just a first filter here; a piece that reaches
                // into a corner of the square but not into the disc is let through.
                if (a == "ring" && !CircleMeetsRect(centre, radius, rb)) continue;
                if (b == "ring" && !CircleMeetsRect(centre, radius, ra)) continue;
                apart.Add($"{a} {Show(ra)} overlaps {b} {Show(rb)}");
            }
        }

        Assert.True(apart.Count == 0, $"on {width} x {height}:\n" + string.Join("\n", apart));
    }

    /// <summary>
    /// The cases cover a small square grid, a grid wider than it is high and a large one, all
    /// against the same 476 x 476 bound.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 7)]
    [InlineData(8, 8)]
    public void The_frame_takes_the_grid_size_plus_its_margin_and_the_bound_keeps_its_size(int rows, int cols)
    {
        using var battle = new BattleHost(FixtureLevels.Grid(rows, cols));
        var border = battle.MainView.Find("bg_border")!;
        // The fixture grid has no gaps and its cells share one size, so the first cell speaks for
        // the whole board.
        var b = battle.Battle.blockAllList[0].blockSize;

        Assert.Equal(border.Width, border.Height, 3);
        Assert.Equal(new Vector2(476, 476), border.Size);
        Assert.Equal(b * cols + SceneBattle.BoardMargin, border.Find("frame")!.Width, 3);
        Assert.Equal(b * rows + SceneBattle.BoardMargin, border.Find("frame")!.Height, 3);
    }

    /// <summary>
    /// Guards against cells growing with the extra height: the bound gets taller, but the cell size
    /// has to keep following its width.
    /// </summary>
    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1080, 2160)]
    public void A_taller_screen_stretches_the_bound_upward_but_its_width_and_the_cells_stay_as_the_template_sets_them(int width, int height)
    {
        using var host = new HeadlessHost(width: width, height: height, contentRoot: PuzzleContent.WithLevels(FixtureLevels.Grid(8, 8)));
        Prefs.SetInt(GameRound.TeachKey, 1);
        Scenes.Load(SceneBattle.ScenePath);
        host.Step(2);
        var battle = Scenes.FindFirstOfType<SceneBattle>()!;
        var border = battle.mainView!.Find("bg_border")!;
        // The expected size comes from the bound's width alone: 476 less the margin, shared by 8
        // columns. A size taken from the stretched height would be larger and fail below.
        var b = (476 - SceneBattle.BoardMargin) / 8;

        Assert.Equal(720, battle.mainView.Width, 3);
        Assert.Equal(476, border.Width, 3);
        Assert.True(border.Height > border.Width, $"{border.Size}");
        Assert.All(battle.blockAllList, c => Assert.Equal(b, c.blockSize, 3));
        Assert.Equal(new Vector2(b * 8 + SceneBattle.BoardMargin), border.Find("frame")!.Size);
    }

    /// <summary>
    /// Sets the tutorial flag before the scene loads, so the battle starts without the tutorial,
    /// and then steps two frames so that the board is laid out before anything is measured. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost LoadBattle(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height, contentRoot: PuzzleContent.GameRoot);
        Prefs.SetInt(GameRound.TeachKey, 1);
        Scenes.Load(SceneBattle.ScenePath);
        host.Step(2);
        return host;
    }

    /// <summary>A cell's drawn square at its home: the block's size around its home position.</summary>
    private static RectF CellRect(NumBlock cell) => Square(cell.initPos, cell.blockSize);

    /// <summary>A ring letter as drawn: its size grown by the ring's inner scale, around its home position.</summary>
    private static RectF RingLetterRect(NumBlock letter) => Square(letter.initPos, letter.blockSize * SceneBattle.RingInnerScale);

    /// <summary>
    /// Takes a centre and gives a corner-based rectangle, ignoring Z: centre (10, 20) with side 4
    /// becomes x 8, y 18, 4 wide and 4 high.
    /// </summary>
    private static RectF Square(Vector3 centre, float side) => new(centre.X - side / 2, centre.Y - side / 2, side, side);

    /// <summary>
    /// Clamping the centre into the rectangle gives the rectangle's point nearest to it, or the
    /// centre itself when it lies inside. With centre (0, 0), radius 10 and a rectangle from (8, 8)
    /// to (12, 12), the nearest point is (8, 8) at about 11.3, so they do not meet although the
    /// boxes overlap.
    /// </summary>
    private static bool CircleMeetsRect(Vector2 centre, float radius, RectF rect)
    {
        var nearest = Vector2.Clamp(centre, rect.Min, rect.Max);
        // Taking Tolerance off the radius keeps a mere touch, or a rounding error, from counting
        // as a meeting.
        return Vector2.Distance(nearest, centre) < radius - Tolerance;
    }
}
