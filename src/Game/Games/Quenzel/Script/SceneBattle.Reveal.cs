/*
 * Takes a released word from lookup to solved cells and, when the legend is complete, to the win.
 * CheckWord finds the word in the legend and hands its cells to Reveal, which flies the preview
 * letters over and, after a delay, pops and recolours the cells. The last cell's animation calls
 * Settle, which counts the found words and goes on to Win or to the next tutorial word.
 * completedWords and isPaused carry the state between these steps, and since the steps run from
 * timers and tween callbacks, another word can be released in between.
 */
using System.Numerics;
using Kalmoro;
using Quenzel.Engine;

public partial class SceneBattle
{
    public const float FlySeconds = 0.6f;
    /// <summary>
    /// Shorter than FlySeconds, so the cells start to pop 0.06 seconds before the flying letters
    /// land.
    /// </summary>
    public const float CellRevealDelay = 0.54f;
    public const float CellPopSeconds = 0.13f;
    public const float CellPopScale = 1.075f;
    public const float WinPanelDelay = 0.5f;
    public const float NextTeachDelay = 0.13f;
    public const int LeaderboardId = 3;

    public static readonly string[] RevealColors = ["FF0200", "00FF04", "D500FF", "FFFF00", "FFA200", "00FFE3", "000000", "FFFFFF"];

    /// <summary>Looks a released word up in the legend: a new word is revealed, a found one pulses.</summary>
    private void CheckWord(string word)
    {
        foreach (var (key, entry) in currLevelData!.Puzzle!.Legend!)
        {
            // Exact, case-sensitive match; a word that is not in the legend falls through the loop
            // without effect.
            if (key != word) continue;
            var cells = getBlocksByWords(key, entry);
            if (completedWords.Contains(key))
            {
                if (cells.Count != key.Length) return;
                PlaySound(SoundRes.b_miss);
                foreach (var cell in cells) cell.setNumTextAnimation();
                return;
            }
            // Recorded before the animation starts, so the same word released again meanwhile
            // takes the pulse branch and is not revealed twice.
            completedWords.Add(key);
            // Reveal pairs word[j] with cells[j]; a skipped cell would shift the letters after it,
            // so the counts must agree.
            if (cells.Count == key.Length) Reveal(key, cells);
            return;
        }
    }

    /// <summary>The grid cells of a legend word in letter order; a missing cell is logged and skipped.</summary>
    public List<NumBlock> getBlocksByWords(string words, LegendItem data)
    {
        var cells = new List<NumBlock>(words.Length);
        for (var i = 0; i < words.Length; i++)
        {
            int row = data.Row, col = data.Col;
            // A three-letter word at row 2, column 1 covers columns 1 to 3 when across, and rows 2
            // to 4 when down.
            if (data.Direction == LegendItem.Across) col += i;
            else if (data.Direction == LegendItem.Down) row += i;
            var cell = blockAllList.Find(b => b.rowAt == row && b.colAt == col);
            if (cell is null)
            {
                EngineLog.Log("Not Find Block???");
                continue;
            }
            cells.Add(cell);
        }
        return cells;
    }

    /// <summary>Marks as found every legend word whose cells all show as solved.</summary>
    public void fixBlocks()
    {
        foreach (var (key, entry) in currLevelData!.Puzzle!.Legend!)
        {
            if (completedWords.Contains(key)) continue;
            var cells = getBlocksByWords(key, entry);
            // TrueForAll is true for an empty list, so the count check keeps a word without any
            // cells from passing as found.
            if (cells.Count > 0 && cells.TrueForAll(c => c.styleType == BlockStyle.Solved)) completedWords.Add(key);
        }
    }

    /// <summary>
    /// Runs on a timeline: the pop starts after 0.54 seconds, grows for 0.13 and shrinks for 0.13,
    /// so Settle comes about 0.8 seconds after the release. The colour is drawn once, so the whole
    /// word shares it.
    /// </summary>
    private void Reveal(string word, List<NumBlock> cells)
    {
        fingerIcon?.SetActive(false);
        HideAll(connectPathTeachLines);
        HideAll(wordEffectList);
        FlyLetters(cells);

        var color = RevealColors[BattleRandom.Next(RevealColors.Length)];
        var last = cells[^1];
        Later(CellRevealDelay, () =>
        {
            for (var j = 0; j < cells.Count; j++)
            {
                var cell = cells[j];
                var letter = word[j].ToString();
                // The cells animate in parallel; only the last letter's cell calls Settle, so one
                // word settles once.
                var isLast = cell.blockIndex == last.blockIndex;
                cell.Node.TweenScale(CellPopScale, CellPopSeconds).SetEase(Ease.OutCubic).OnComplete(() =>
                {
                    // No reset here: ResetBlock would kill the node's tweens and move it home in
                    // the middle of the pop. Settle does the reset afterwards.
                    cell.SetNum(letter, BlockStyle.Solved, false);
                    SetCellColor(cell, color);
                    cell.Node.TweenScale(1f, CellPopSeconds).SetEase(Ease.OutCubic).OnComplete(() =>
                    {
                        if (isLast) Settle();
                    });
                });
            }
        });
    }

    /// <summary>Flies each shown preview letter from its slot to its cell.</summary>
    private void FlyLetters(List<NumBlock> cells)
    {
        var preview = previewWord;
        if (preview is null || preview.ChildCount == 0) return;
        preview.GetComponent<LayoutGroup>()?.Apply();
        var template = preview.GetChild(0);
        for (var j = 0; j < preview.ChildCount && j < cells.Count; j++)
        {
            var slot = preview.GetChild(j);
            // Only the leading run of active slots flies; the first inactive slot ends the loop.
            if (!slot.ActiveSelf) break;
            var letter = TakePooled(wordEffectList, j, () =>
            {
                var made = Node.Instantiate(template, mainView);
                made.LocalScale = template.LocalScale;
                return made;
            });
            // The slot's place is converted to mainView's space, where the letter is parented and
            // where initPos is measured.
            var start = slot.TransformPointTo(Vector2.Zero, mainView!);
            IUtils.setParent(letter, mainView!);
            letter.SetActive(true);
            var label = letter.GetComponentInChildren<Label>(true);
            if (label is not null) label.Text = NumBlock.Upper(cells[j].numValue);
            Tweens.Kill(letter);
            letter.LocalPosition = new Vector3(start.X, start.Y, 0);
            letter.SetAsLastSibling();
            // The letter is hidden on landing, not destroyed, so the pool can hand it out again
            // for the same index.
            letter.TweenLocalPosition(cells[j].initPos, FlySeconds).SetEase(Ease.OutQuint).OnComplete(() => letter.SetActive(false));
            waitAnimation = FlySeconds;
        }
    }

    /// <summary>
    /// The palette holds bare hex digits, so the # is added for parsing; a string that does not
    /// parse leaves the image's colour as it was.
    /// </summary>
    private static void SetCellColor(NumBlock cell, string hex)
    {
        var image = cell.SolvedImage;
        if (image is null) return;
        if (Color.TryParseHex("#" + hex, out var color)) image.Color = color;
        else EngineLog.Error("Unable to parse hex color code: " + hex);
    }

    /// <summary>After a found word's last cell has settled: crossings, the win or the next tutorial word.</summary>
    private void Settle()
    {
        PlaySound(SoundRes.b_check_ok);
        // Must run before the count: this word's cells may have completed a crossing word that was
        // never released itself.
        fixBlocks();
        var won = completedWords.Count >= currLevelData!.Puzzle!.Legend!.Count;
        // A word released between the input lock's end and the previous word's settle finds the level won already.
        if (won && !isPaused) Win();
        else if (!won && teachingLevel > 0) Later(NextTeachDelay, onNextTeach);
        // Resets the whole board with its own values and styles, which ends hint blinks and
        // empties the text of hidden cells again.
        foreach (var cell in blockAllList) cell.SetNum(cell.numValue, cell.styleType, true);
    }

    private void Win()
    {
        EngineLog.Log("is pass");
        // Set at once, not with the delayed panel, so that another word settling in between cannot
        // win the level a second time.
        isPaused = true;
        // The level played, which is the requested one capped at the last level.
        var level = currLevelData!.lvIndex;
        var elapsed = gameRound!.timeLeft;
        var best = GameRound.getPlayTime(level);
        // Lower is better, and zero or less means no stored time: with a best of 40, a run of 35
        // is stored and one of 50 is not.
        if (best <= 0 || best > elapsed) GameRound.setPlayTime(level, elapsed);

        // The level is 0-based: winning level 4 raises a lower maximum to 5. Replaying an earlier
        // level changes nothing and submits no score.
        if (GameRound.getMaxLevelIndex() < level + 1)
        {
            GameRound.setMaxLevelIndex(level + 1);
            Drop(KalmoroSdk.Instance.LeaderboardSubmitScore(LeaderboardId, GameRound.getMaxLevelIndex()));
        }

        Later(WinPanelDelay, () =>
        {
            PlaySound(SoundRes.b_pass_win);
            showResultPanel(true);
        });

        if (teachingLevel <= 0) return;
        // TryTeach returns early once this key is above zero, so the tutorial does not start
        // again.
        Prefs.SetInt(GameRound.TeachKey, 1);
        fingerIcon?.SetActive(false);
        teachView?.SetActive(false);
        teachResultView?.SetActive(false);
        HideAll(connectPathTeachLines);
    }

    /// <summary>Lets a task run with its outcome unobserved by the game.</summary>
    private static void Drop(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
