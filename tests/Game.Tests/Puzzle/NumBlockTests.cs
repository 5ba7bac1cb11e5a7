/*
 * Checks a single letter block taken from a running battle: its looks, its hint blink, its reset,
 * its size and its letter case. SetNum is the centre of it: it stores the letter, picks the look
 * from the style and, when its last argument is true, also stops animations and puts the block
 * back in place. Tests that involve animation advance the host's clock and read the block between
 * the steps.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Puzzle;

public class NumBlockTests
{
    private static NumBlock Cell(BattleHost b) => b.Cell(0, 0);

    private static bool Shown(NumBlock block, string path) => block.innerRect!.Find(path)!.ActiveSelf;

    [Theory]
    [InlineData(BlockStyle.Ring, "T", false, false, false)]
    [InlineData(BlockStyle.Hidden, "", true, false, false)]
    [InlineData(BlockStyle.Solved, "T", false, true, false)]
    [InlineData(BlockStyle.Traced, "T", false, false, true)]
    public void Each_style_shows_its_label_and_background(int style, string text, bool s1, bool s2, bool s3)
    {
        using var b = new BattleHost();
        var block = Cell(b);

        block.SetNum("t", style, true);

        // The stored letter stays as given in every style; only the label is upper-cased or, when
        // hidden, left empty.
        Assert.Equal("t", block.numValue);
        Assert.Equal(text, block.Label!.Text);
        Assert.Equal((s1, s2, s3), (Shown(block, "bgs/style_1"), Shown(block, "bgs/style_2"), Shown(block, "bgs/style_3")));
        Assert.False(block.blackMask!.ActiveSelf);
    }

    [Fact]
    public void A_hint_blink_shows_a_hidden_letter_until_the_block_is_reset()
    {
        using var b = new BattleHost();
        var block = Cell(b);

        block.SetTipsAnimation();
        Assert.Equal("T", block.Label!.Text);
        // The letter has faded out at 0.4 s, is back at 1.0 s and is fading again at 1.3 s, which
        // shows that the blink repeats.
        b.Host.RunSeconds(0.4);
        Assert.True(block.Label.Color.A < 0.1f);
        b.Host.RunSeconds(0.6);
        Assert.True(block.Label.Color.A > 0.9f);
        b.Host.RunSeconds(0.3);
        Assert.True(block.Label.Color.A < 0.9f);

        block.SetNum("t", BlockStyle.Hidden, true);
        Assert.Equal("", block.Label.Text);
        Assert.Equal(1f, block.Label.Color.A);
        // The sequence has to be gone as well, or it would go on changing the label's alpha.
        Assert.Null(block.aniSequence);
    }

    [Fact]
    public void SetNum_without_reset_leaves_position_and_tweens_alone_and_with_reset_brings_the_block_home()
    {
        using var b = new BattleHost();
        var block = Cell(b);
        block.Node.LocalPosition = block.initPos + new Vector3(30, 0, 0);
        block.Node.Rotation = 12;
        // Grows towards 2 over one second, so after half a second without a reset the scale must
        // be well above 1.
        block.Node.TweenScale(2f, 1f);

        block.SetNum("t", BlockStyle.Solved, false);
        b.Host.RunSeconds(0.5);
        Assert.Equal(block.initPos.X + 30, block.Node.LocalPosition.X, 3);
        Assert.True(block.Node.LocalScale.X > 1.2f);

        block.SetNum("t", BlockStyle.Solved, true);
        // Taken right after the reset and compared half a second later: an equal value means the
        // tween was stopped and not merely set back.
        var scale = block.Node.LocalScale.X;
        b.Host.RunSeconds(0.5);
        Assert.Equal(block.initPos, block.Node.LocalPosition);
        Assert.Equal(0f, block.Node.Rotation);
        Assert.Equal(scale, block.Node.LocalScale.X);
    }

    [Fact]
    public void SetSize_scales_the_inner_node_by_the_template_width()
    {
        using var b = new BattleHost();
        var block = Cell(b);

        block.SetSize(block.blockInitSize);
        Assert.Equal(Vector3.One, block.innerRect!.LocalScale);
        // The scale is the asked size over the initial size, so half the size gives 0.5 on each
        // axis.
        block.SetSize(block.blockInitSize / 2);
        Assert.Equal(new Vector3(0.5f), block.innerRect.LocalScale);
        Assert.Equal(block.blockInitSize / 2, block.blockSize);
    }

    [Theory]
    [InlineData("en-US", "i", "I")]
    [InlineData("tr-TR", "i", "\u0130")]
    public void Letters_are_upper_cased_by_the_current_culture(string culture, string letter, string shown)
    {
        // The culture is set before the block gets its letter, since upper-casing happens in
        // SetNum. Turkish turns "i" into a dotted capital.
        using var scope = new CultureScope(culture);
        using var b = new BattleHost();
        var block = Cell(b);

        block.SetNum(letter, BlockStyle.Ring, true);

        Assert.Equal(shown, block.Label!.Text);
        Assert.Equal(letter, block.numValue);
    }

    [Fact]
    public void HexToColor_reads_the_three_digit_pairs_with_full_alpha()
    {
        // FF is 255 and gives 1, A2 is 162 and gives 162 / 255, and 00 gives 0.
        Assert.Equal(new Color(1, 162 / 255f, 0, 1), NumBlock.HexToColor("#FFA200"));
    }
}
