using System.Numerics;
using Quenzel.Engine;

public partial class SceneBattle
{
    public const float BoardFadeSeconds = 1.5f;

    /// <summary>What the frame keeps around the grid: its width bounds the grid to its width minus this.</summary>
    public const float BoardMargin = 40f;

    /// <summary>Lays out the grid cells of the current level, centred on x = 0 and on the frame's y.</summary>
    private void LayOutBoard()
    {
        foreach (var block in blockAllList) block.Node.SetActive(false);
        if (blockAllList.Count > blockCaches.Count) blockCaches = blockAllList;
        blockAllList = [];

        var puzzle = currLevelData!.Puzzle!;
        int rows = puzzle.Row, cols = puzzle.Col;
        var b = preBlock!.Width;
        // The bound's width is the template's; its anchors stretch it between the top bar and the preview, so its
        // local y, the board's centre, follows the screen's height.
        var border = mainView!.FindRequired("bg_border");
        var y0 = border.LocalPosition.Y;
        var w = border.Width - BoardMargin;
        var n = Math.Max(cols, rows);
        if (b * n > w) b *= w / (b * n);

        for (var r = 0; r < rows; r++)
        {
            for (var k = 0; k < cols; k++)
            {
                var letter = puzzle.Grid![r][k];
                if (letter is null) continue;
                var i = r * cols + k;
                // Taken by the count of cells laid so far, not by grid position: the cache is the longest board's
                // cell list, so every cached block is taken before a new one is made, and none is left behind.
                var taken = blockAllList.Count;
                var block = taken < blockCaches.Count ? blockCaches[taken] : NewBlock();
                IUtils.setParent(block.Node, mainView);
                block.initPos = new Vector3(b * 0.5f + b * -cols * 0.5f + b * k, y0 + b * rows * 0.5f - b * 0.5f - b * r, 0);
                block.blockIndex = i;
                block.rowAt = r;
                block.colAt = k;
                blockAllList.Add(block);
                block.SetNum(letter, BlockStyle.Hidden, true);
                block.SetSize(b);
            }
        }
        FitBoardFrame(border, b * cols, b * rows);
    }

    /// <summary>
    /// Sizes the frame's visual ("frame" under "bg_border") to the grid and its margin, so a small grid sits in a
    /// small frame; "bg_border" itself, which bounds the layout, keeps its size.
    /// </summary>
    private static void FitBoardFrame(Node border, float gridWidth, float gridHeight)
    {
        var frame = border.Find("frame");
        if (frame is null) return;
        frame.SizeDelta = new Vector2(gridWidth + BoardMargin, gridHeight + BoardMargin);
    }

    private void FadeInBoard()
    {
        foreach (var block in blockAllList)
        {
            var group = block.GetComponent<CanvasGroup>() ?? block.Node.AddComponent<CanvasGroup>();
            Tweens.Kill(group);
            group.Alpha = 0;
            group.TweenAlpha(1f, BoardFadeSeconds);
        }
    }

    /// <summary>A live copy of the block template, set up at once.</summary>
    private NumBlock NewBlock()
    {
        var copy = Node.Instantiate(preBlock!, mainView);
        copy.SetActive(true);
        return copy.GetRequiredComponent<NumBlock>();
    }
}
