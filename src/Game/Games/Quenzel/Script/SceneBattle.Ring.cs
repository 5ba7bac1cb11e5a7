/*
 * Builds the letter ring from the level's letters, reusing blocks from earlier rings.
 * resetOperateBoard gets a shuffled string from RingText, places one block per character on a
 * circle, then sizes the blocks through RingLetterSize. Sizing has to follow placing, because it
 * measures the distance between the first two home positions.
 */
using System.Numerics;
using System.Text;
using Quenzel.Engine;

public partial class SceneBattle
{
    public const float RingLetterScale = 0.68f;
    public const float RingInnerScale = 1.078f;
    public const float ShuffleHopSeconds = 0.18f;

    /// <summary>Lays out a freshly shuffled letter ring; with <paramref name="isTransition"/>, animates the change.</summary>
    public void resetOperateBoard(bool isTransition)
    {
        var area = mainView!.FindRequired("operate_area").LocalPosition;
        var centre = new Vector3(area.X, area.Y, 0);

        foreach (var block in blockOperateList) block.Node.SetActive(false);
        // Blocks are taken from the front of the cache, so a longer ring already contains the
        // cached ones and can replace the list without losing any.
        if (blockOperateList.Count > blockOperateCaches.Count) blockOperateCaches = blockOperateList;
        blockOperateList = [];

        var letters = RingText();
        // An empty ring ends here, before the division by the letter count.
        if (letters.Length == 0) return;

        // Whole degrees, starting at the top: 6 letters stand 60 apart, while 7 stand 51 apart
        // with 54 left between last and first.
        var step = 360 / letters.Length;
        var angle = 90;
        for (var i = 0; i < letters.Length; i++)
        {
            var block = i < blockOperateCaches.Count ? blockOperateCaches[i] : NewBlock();
            IUtils.setParent(block.Node, mainView);
            block.blockIndex = block.rowAt = block.colAt = i;
            block.Node.SetSiblingIndex(RingLetterSibling);
            blockOperateList.Add(block);
            var radians = angle * Math.PI / 180.0;
            block.initPos = new Vector3(
                (float)(centre.X + RingRadius * Math.Cos(radians)),
                (float)(centre.Y + RingRadius * Math.Sin(radians)),
                0);
            block.SetNum(letters[i].ToString(), BlockStyle.Ring, true);
            angle += step;
        }

        var size = RingLetterSize();
        foreach (var block in blockOperateList)
        {
            block.SetSize(size);
            // SetSize has just rewritten this scale, so the factor does not build up over repeated
            // shuffles.
            if (block.innerRect is not null) block.innerRect.LocalScale = new Vector3(block.innerRect.LocalScale.X * RingInnerScale);
        }

        if (!isTransition) return;
        waitAnimation = 0.5f;
        foreach (var block in blockOperateList)
        {
            // The blocks already stand at their new places; they hop to the centre and back in
            // 0.36 seconds, within the 0.5 set above.
            Tweens.Sequence()
                .Append(block.Node.TweenLocalPosition(centre, ShuffleHopSeconds))
                .Append(block.Node.TweenLocalPosition(block.initPos, ShuffleHopSeconds))
                .SetLink(this);
        }
        PlaySound(SoundRes.t_unlock);
    }

    /// <summary>The ring's letters in a new random order: each letter unit as often as it counts.</summary>
    private string RingText()
    {
        var units = new List<string>();
        foreach (var (unit, count) in currLevelData!.CharList ?? [])
            for (var n = 0; n < count; n++)
                units.Add(unit);
        // Units are shuffled whole, so a run such as "ab" stays adjacent, though its letters get
        // separate blocks.
        var text = new StringBuilder();
        foreach (var unit in BattleRandom.Shuffle(units)) text.Append(unit);
        return text.ToString();
    }

    /// <summary>The ring letters' size: the template's width, narrowed to the gap between two neighbours.</summary>
    private float RingLetterSize()
    {
        var d = preBlock!.Width;
        var fit = d;
        if (blockOperateList.Count > 1)
        {
            var a = blockOperateList[0].initPos;
            var b = blockOperateList[1].initPos;
            var dist = IUtils.calcDistance(a.X, a.Y, b.X, b.Y);
            // With a width of 100 and neighbours 80 apart, fit becomes 80 and the result 54.4; at
            // 100 or more apart it is 68.
            if (dist < d) fit = d * (dist / d);
        }
        return fit * RingLetterScale;
    }
}
