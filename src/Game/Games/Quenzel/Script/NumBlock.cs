/*
 * Drives one letter block: its child nodes, size, text, background, tweens and home position.
 * SetUp caches the children and the starting width that later calls depend on. Layout code then
 * writes initPos and calls SetNum with isRest true, which ends in ResetBlock and moves the node to
 * initPos, so initPos has to be written first. SetSize scales only the inner node, which leaves
 * the block's own node free for pop and shake tweens.
 */
using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

/// <summary>One letter block: a grid cell or a letter of the ring.</summary>
public class NumBlock : Component
{
    [NotSaved] public Node? node;
    [NotSaved] public Node? innerRect;
    [NotSaved] public Node? numTxt;
    [NotSaved] public Node? blackMask;
    [NotSaved] public Vector3 initPos;
    [NotSaved] public float blockSize;
    /// <summary>
    /// The width when SetUp ran; SetSize divides by it, so it stays fixed while blockSize changes.
    /// </summary>
    [NotSaved] public float blockInitSize;
    [NotSaved] public int blockIndex = -1;
    [NotSaved] public string numValue = "";
    [NotSaved] public int rowAt;
    [NotSaved] public int colAt;
    [NotSaved] public int styleType;
    [NotSaved] public int awakeCount;
    [NotSaved] public float numTextInitScale = 1f;
    [NotSaved] public Sequence? aniSequence;

    private static readonly string[] StylePaths = ["bgs/style_1", "bgs/style_2", "bgs/style_3"];

    private Label? label;

    /// <summary>The cell's solved background, whose colour the reveal sets.</summary>
    public Image? SolvedImage => innerRect?.Find("bgs/style_2/style_1_2")?.GetComponent<Image>();

    public Label? Label => label;

    public override void SetUp()
    {
        awakeCount++;
        node = Node;
        node.SetActive(true);
        blockSize = blockInitSize = node.Width;
        innerRect = node.Find("inner");
        if (innerRect is null) return;
        numTxt = innerRect.Find("num_txt");
        label = numTxt?.GetComponent<Label>();
        numTextInitScale = numTxt?.LocalScale.X ?? 1f;
        blackMask = innerRect.Find("black_mask");
        blackMask?.SetActive(false);
        numValue = "";
    }

    public void SetNum(string value, int styleType, bool isRest)
    {
        this.styleType = styleType;
        Node.SetActive(true);
        numValue = value;
        if (label is not null) label.Text = styleType == BlockStyle.Hidden ? "" : Upper(value);
        numTxt?.SetActive(true);
        // Style 1 shows the first path and style 3 the last; a value outside 1 to 3 hides all
        // three backgrounds.
        for (var i = 0; i < StylePaths.Length; i++)
            innerRect?.Find(StylePaths[i])?.SetActive(styleType == i + 1);
        if (isRest) ResetBlock();
    }

    /// <summary>Stops the block's own tweens and puts it home; tweens of its group (the board's fade) run on.</summary>
    public void ResetBlock()
    {
        Tweens.Kill(Node);
        if (label is not null) Tweens.Kill(label);
        // The scale is restored only when a tween was stopped, since a pulse cut short leaves the
        // letter enlarged.
        if (numTxt is not null && Tweens.Kill(numTxt) > 0) numTxt.LocalScale = new Vector3(numTextInitScale);
        Node.Rotation = 0;
        Node.LocalPosition = new Vector3(initPos.X, initPos.Y, 0);
        StopTips();
        // Comes after StopTips, because a blink stopped midway leaves the letter partly
        // transparent.
        if (label is not null) label.Color = label.Color.WithAlpha(1f);
    }

    public void SetSize(float size)
    {
        blockSize = size;
        // Computed from the starting width, so repeated calls do not compound: size 50 on a width
        // of 100 gives scale 0.5.
        if (innerRect is not null && blockInitSize > 0) innerRect.LocalScale = new Vector3(size / blockInitSize);
    }

    /// <summary>Shows the letter, also on a hidden cell, blinking until the next reset.</summary>
    public void SetTipsAnimation()
    {
        if (label is null) return;
        // A hidden cell's label is empty, so the text comes from numValue; the next SetNum with
        // the hidden style clears it again.
        label.Text = Upper(numValue);
        StopTips();
        aniSequence = Tweens.Sequence()
            .Append(label.TweenAlpha(0f, 0.4f))
            .Append(label.TweenAlpha(1f, 0.4f))
            .AppendInterval(0.2f)
            .SetLoops(-1);
    }

    /// <summary>The pulse of a word found again.</summary>
    public void setNumTextAnimation()
    {
        if (numTxt is null) return;
        // Both targets build on numTextInitScale, not on the current scale, so repeated pulses do
        // not make the letter grow.
        Tweens.Sequence()
            .Append(numTxt.TweenScale(numTextInitScale * 1.3f, 0.15f).SetEase(Ease.OutCubic))
            .Append(numTxt.TweenScale(numTextInitScale, 0.15f).SetEase(Ease.OutCubic));
    }

    public void SetShakeAnimation()
    {
        Tweens.Kill(Node);
        Node.TweenRotation(Node.Rotation - 18f, 0.25f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetUnscaled(true);
    }

    public static Color HexToColor(string hex) => IUtils.formatHEXColor(hex);

    /// <summary>Upper case by the device's current culture.</summary>
    public static string Upper(string value) => value.ToUpper(CultureInfo.CurrentCulture);

    private void StopTips()
    {
        aniSequence?.Kill();
        aniSequence = null;
    }
}
