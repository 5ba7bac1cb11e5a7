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

        // Letters of the last ring that this one takes again stay shown: hiding and showing a node costs the
        // engine a search of its live components, which grows with the ring.
        var previous = blockOperateList;
        if (previous.Count > blockOperateCaches.Count) blockOperateCaches = previous;
        var letters = RingText();
        blockOperateList = new List<NumBlock>(letters.Length);
        for (var i = letters.Length; i < previous.Count; i++) previous[i].Node.SetActive(false);
        if (letters.Length == 0) return;

        var step = 360 / letters.Length;
        var angle = 90;
        for (var i = 0; i < letters.Length; i++)
        {
            var block = i < blockOperateCaches.Count ? blockOperateCaches[i] : NewBlock();
            IUtils.setParent(block.Node, mainView);
            block.blockIndex = block.rowAt = block.colAt = i;
            blockOperateList.Add(block);
            var radians = angle * Math.PI / 180.0;
            block.initPos = new Vector3(
                (float)(centre.X + RingRadius * Math.Cos(radians)),
                (float)(centre.Y + RingRadius * Math.Sin(radians)),
                0);
            block.SetNum(letters[i].ToString(), BlockStyle.Ring, true);
            angle += step;
        }
        PlaceRingLetters();

        var size = RingLetterSize();
        foreach (var block in blockOperateList)
        {
            block.SetSize(size);
            if (block.innerRect is not null) block.innerRect.LocalScale = new Vector3(block.innerRect.LocalScale.X * RingInnerScale);
        }

        if (!isTransition) return;
        waitAnimation = 0.5f;
        foreach (var block in blockOperateList)
        {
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

    /// <summary>
    /// Puts the ring letters together at <see cref="RingLetterSibling"/>, above the trace lines and below what
    /// follows, by moving the few other children behind them rather than each letter: moving one child among n
    /// costs n, so the work stays linear in the letters.
    /// </summary>
    private void PlaceRingLetters()
    {
        var ring = blockOperateList.Select(b => b.Node).ToHashSet();
        var children = mainView!.Children.ToList();
        var lastLetter = children.FindLastIndex(ring.Contains);
        // The first other child past the first RingLetterSibling ones that stands before a letter; from there on
        // the others go behind the letters, in their order.
        var seen = 0;
        var from = -1;
        for (var i = 0; i < lastLetter && from < 0; i++)
        {
            if (!ring.Contains(children[i]) && seen++ >= RingLetterSibling) from = i;
        }
        if (from < 0) return;
        for (var i = from; i < children.Count; i++)
        {
            if (!ring.Contains(children[i])) children[i].SetAsLastSibling();
        }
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
