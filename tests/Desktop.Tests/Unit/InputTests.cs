/*
 * Covers the path from input to the engine's InputState: script text is parsed into events, a
 * player applies them frame by frame, and a tracker turns raw touch points into phases. In the
 * player and touch tests one InputState lives across frames, and BeginFrame must run before that
 * frame's input is applied.
 */
using System.Numerics;
using Quenzel.Desktop.Input;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class InputTests
{
    [Fact]
    public void ScriptLinesParseInFrameOrderKeepingOrderWithinAFrame()
    {
        // Frame 12 is written before frame 10, so the expected list needs a sort by frame that is
        // also stable: press stays before move in frame 10, and key before text in frame 11. Text
        // keeps its double space and the screenshot path its blank.
        var script = InputScript.Parse("""
            # a comment
            12 release
            10 press 100 200.5
            10 move 110 210
            11 key enter
            11 text héllo  world
            13 scroll -1.5
            14 screenshot shots/a b.png
            """);
        Assert.Equal(
        [
            new ScriptEvent(10, ScriptAction.Press, new Vector2(100, 200.5f)),
            new ScriptEvent(10, ScriptAction.Move, new Vector2(110, 210)),
            new ScriptEvent(11, ScriptAction.Key, Key: Key.Enter),
            new ScriptEvent(11, ScriptAction.Text, Text: "héllo  world"),
            new ScriptEvent(12, ScriptAction.Release),
            new ScriptEvent(13, ScriptAction.Scroll, Amount: -1.5f),
            new ScriptEvent(14, ScriptAction.Screenshot, Text: "shots/a b.png"),
        ], script.Events);
        Assert.Equal(14, script.LastFrame);
        Assert.Equal(["shots/a b.png"], script.ScreenshotsAt(14));
        Assert.Empty(script.ScreenshotsAt(13));
    }

    [Theory]
    [InlineData("press 1 2", "frame number")]
    [InlineData("0 press 1 2", "frame number")]
    [InlineData("5 press 1", "X Y")]
    [InlineData("5 jump 1 2", "unknown action")]
    [InlineData("5 key Shift", "unknown key")]
    [InlineData("5 key None", "unknown key")]
    [InlineData("5 scroll up", "scroll amount")]
    [InlineData("5 screenshot ", "file path")]
    public void BadLinesNameTheProblem(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# header\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void PlayerGivesPressAndReleaseEdgesAndFlipsY()
    {
        // Script y runs down from the top of a window 100 high, so 20 becomes 80, 40 becomes 60
        // and 7 becomes 93. The release in frame 4 has no coordinates and leaves the pointer at
        // (30, 60).
        var player = new ScriptPlayer(InputScript.Parse("2 press 10 20\n3 move 30 40\n4 release\n6 press 5 5\n6 release 7 7"));
        var state = new InputState();
        var seen = new List<(bool Pressed, bool Held, bool Released, Vector2 Pos)>();
        for (var frame = 1; frame <= 6; frame++)
        {
            state.BeginFrame();
            player.Apply(frame, state, windowHeight: 100);
            seen.Add((state.PointerPressed, state.PointerHeld, state.PointerReleased, state.PointerPosition));
        }
        Assert.Equal((false, false, false), (seen[0].Pressed, seen[0].Held, seen[0].Released));
        Assert.Equal((true, true, false, new Vector2(10, 80)), seen[1]);
        Assert.Equal((false, true, false, new Vector2(30, 60)), seen[2]);
        Assert.Equal((false, false, true, new Vector2(30, 60)), seen[3]);
        Assert.Equal((false, false, false), (seen[4].Pressed, seen[4].Held, seen[4].Released));
        // A press and a release in one frame give both edges.
        Assert.Equal((true, false, true, new Vector2(7, 93)), seen[5]);
        Assert.True(player.Finished);
    }

    [Fact]
    public void TouchesGetPhasesAcrossFrames()
    {
        var tracker = new TouchTracker();
        var state = new InputState();
        // Plays one frame and returns a copy of its touches, so a later frame cannot change a list
        // already taken.
        List<Touch> Frame(params (int, Vector2)[] points)
        {
            state.BeginFrame();
            tracker.Update(points, state);
            return [.. state.Touches];
        }
        // A shift of 0.2 still counts as stationary, while touch 8's later shift of 10 counts as
        // moved.
        Assert.Equal([new Touch(7, new(1, 1), TouchPhase.Began)], Frame((7, new(1, 1))));
        Assert.Equal([new Touch(7, new(1.2f, 1), TouchPhase.Stationary), new Touch(8, new(50, 50), TouchPhase.Began)],
            Frame((7, new(1.2f, 1)), (8, new(50, 50))));
        // Touch 7 is absent from the points, so it is reported as ended, at its last position and
        // after the live touch. It is gone in the next frame.
        Assert.Equal([new Touch(8, new(60, 50), TouchPhase.Moved), new Touch(7, new(1.2f, 1), TouchPhase.Ended)], Frame((8, new(60, 50))));
        Assert.Equal([new Touch(8, new(60, 50), TouchPhase.Ended)], Frame());
        Assert.Empty(Frame());
    }
}
