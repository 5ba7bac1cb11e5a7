/*
 * Checks how pointer and touch input becomes a traced word: which ring letters join
 * connectedBlocks, how the preview and the connecting lines follow, and what a release does with
 * the word. Press and Move give one input and run one frame, so a test can look at the trace while
 * the pointer is still down; the host's Trace and TraceWord perform a whole gesture up to the
 * release. Letters are told apart by block, not by character, since a ring can hold the same
 * letter twice.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class TracingTests
{
    /// <summary>
    /// The frame run here lets the battle see the press before the pointer moves on.
    /// </summary>
    private static void Press(BattleHost b, NumBlock block)
    {
        b.Host.Input.PressPointer(b.ScreenOf(block));
        b.Host.Step();
    }

    /// <summary>
    /// Extends a trace only while the pointer is held, so a Press has to come first.
    /// </summary>
    private static void Move(BattleHost b, NumBlock block)
    {
        b.Host.Input.MovePointer(b.ScreenOf(block));
        b.Host.Step();
    }

    [Fact]
    public void Tracing_adds_letters_steps_back_onto_the_second_to_last_and_ignores_earlier_ones()
    {
        using var b = new BattleHost(FixtureLevels.Noon);
        var ring = b.Battle.blockOperateList;
        var preview = b.MainView.Find("preview_word")!;

        Press(b, ring[0]);
        Move(b, ring[3]);
        Move(b, ring[1]);
        Assert.Equal([0, 3, 1], b.Battle.connectedBlocks.Select(x => x.blockIndex));
        Assert.Equal(ring[0].numValue + ring[3].numValue + ring[1].numValue, b.Battle.currentWord);

        // Letter 0 is in the trace but is not the second to last, so going back to it changes
        // nothing.
        Move(b, ring[0]);
        Assert.Equal([0, 3, 1], b.Battle.connectedBlocks.Select(x => x.blockIndex));

        // Letter 3 is the second to last, so returning to it drops the last letter: 0, 3, 1
        // becomes 0, 3, and letter 1 gets its ring style back.
        Move(b, ring[3]);
        Assert.Equal([0, 3], b.Battle.connectedBlocks.Select(x => x.blockIndex));
        Assert.Equal([BlockStyle.Traced, BlockStyle.Ring, BlockStyle.Ring, BlockStyle.Traced], ring.Take(4).Select(x => x.styleType));
        Assert.True(preview.ActiveSelf);
        // Unused preview letters stay as inactive children, so only the active ones are counted.
        Assert.Equal(2, Enumerable.Range(0, preview.ChildCount).Count(i => preview.GetChild(i).ActiveSelf));
        Assert.Equal(NumBlock.Upper(ring[3].numValue), preview.GetChild(1).GetComponentInChildren<Label>(true)!.Text);
        // Two letters make two lines: one joins them, and the other is the open end that runs to
        // the pointer.
        Assert.Equal(2, b.Battle.connectPathLines.Count(l => l.ActiveSelf));

        b.Host.Input.ReleasePointer();
        b.Host.Step();
        Assert.Empty(b.Battle.connectedBlocks);
        Assert.Equal("", b.Battle.currentWord);
        Assert.False(preview.ActiveSelf);
        Assert.DoesNotContain(b.Battle.connectPathLines, l => l.ActiveSelf);
        Assert.All(ring, x => Assert.Equal(BlockStyle.Ring, x.styleType));
    }

    [Fact]
    public void The_open_end_of_the_trace_line_follows_the_pointer()
    {
        using var b = new BattleHost();
        var start = b.Battle.blockOperateList[0];
        Press(b, start);
        // This position and the block's initPos are both in the main view's coordinates, so they
        // can be compared directly; only the pointer needs the conversion to screen points.
        var target = b.MainView.Find("operate_area")!.LocalPosition;
        b.Host.Input.MovePointer(b.MainView.TransformPoint(new(target.X, target.Y)));
        b.Host.Step();

        var line = b.Battle.connectPathLines[0];
        var body = line.GetChild(0);
        var expected = System.Numerics.Vector3.Distance(start.initPos, target);

        Assert.Equal(start.initPos, line.LocalPosition);
        Assert.Equal(expected, body.Height, 2);
        // The body extends downwards from the line's origin, so its centre lies at half the length
        // below: a distance of 200 gives a height of 200 and a Y of -100.
        Assert.Equal(-expected / 2, body.LocalPosition.Y, 2);
        // Maps the far end of the line back into the main view. It meets the target only if the
        // line's rotation is right as well as its length.
        var tip = line.TransformPointTo(new(0, -expected), b.MainView);
        Assert.Equal(target.X, tip.X, 1);
        Assert.Equal(target.Y, tip.Y, 1);
    }

    [Fact]
    public void A_word_differing_from_the_legend_only_in_case_is_not_found()
    {
        // The second level's word is "Eat", and its ring holds both "E" and "e", so either
        // spelling can be traced.
        using var b = new BattleHost(level: 1);
        var ring = b.Battle.blockOperateList;
        NumBlock Letter(string s) => ring.First(x => x.numValue == s);

        b.Trace(Letter("e"), Letter("a"), Letter("t"));
        b.Host.RunSeconds(1);
        // An unknown word is dropped silently: the miss sound is kept for words already found.
        Assert.Empty(b.Battle.completedWords);
        Assert.Equal(0, b.CountSound(SoundRes.b_check_ok));
        Assert.Equal(0, b.CountSound(SoundRes.b_miss));

        b.Trace(Letter("E"), Letter("a"), Letter("t"));
        Assert.Equal(["Eat"], b.Battle.completedWords);
    }

    [Fact]
    public void Tracing_a_found_word_again_plays_the_miss_sound_and_pulses_its_cells()
    {
        using var b = new BattleHost();
        b.TraceWord("tea");
        b.Host.RunSeconds(1);

        b.TraceWord("tea");
        // 0.05 s catches the pulse while the letter is enlarged; half a second later it must be
        // back at scale 1.
        b.Host.RunSeconds(0.05);

        Assert.Equal(["tea"], b.Battle.completedWords);
        Assert.Equal(1, b.CountSound(SoundRes.b_miss));
        Assert.True(b.Cell(0, 0).numTxt!.LocalScale.X > 1.05f);
        b.Host.RunSeconds(0.5);
        Assert.Equal(1f, b.Cell(0, 0).numTxt!.LocalScale.X, 4);
    }

    [Fact]
    public void On_a_mobile_platform_only_the_first_touch_counts_and_the_mouse_is_ignored()
    {
        using var b = new BattleHost();
        // The flag is switched after the battle has loaded and still takes effect, so the input
        // source is not fixed at load.
        AppInfo.IsMobilePlatform = true;
        var ring = b.Battle.blockOperateList;
        NumBlock Letter(char c) => b.RingLetter(c);

        b.Host.Input.PressPointer(b.ScreenOf(Letter('a')));
        b.Host.Step();
        Assert.Empty(b.Battle.connectedBlocks);
        b.Host.Input.ReleasePointer();

        b.Host.Input.Touch(b.ScreenOf(Letter('t')), TouchPhase.Began);
        b.Host.Step();
        b.Host.Input.Touch(b.ScreenOf(Letter('e')), TouchPhase.Moved);
        b.Host.Step();
        // A resting finger must not add its letter twice, so the word is still "te" afterwards.
        b.Host.Input.Touch(b.ScreenOf(Letter('e')), TouchPhase.Stationary);
        b.Host.Step();
        Assert.Equal("te", b.Battle.currentWord);
        b.Host.Input.Touch(b.ScreenOf(Letter('a')), TouchPhase.Moved);
        b.Host.Step();
        // The end of the touch plays the part of the pointer's release and submits the word.
        b.Host.Input.Touch(b.ScreenOf(Letter('a')), TouchPhase.Ended);
        b.Host.Step();

        Assert.Equal(["tea"], b.Battle.completedWords);
        Assert.Equal(3, ring.Count);
    }
}
