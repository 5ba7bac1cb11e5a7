/*
 * Drives an AppStateTracker through a scripted run of window states and checks which application
 * callbacks a component in a headless host receives, and in what order.
 */
using Quenzel.Desktop.Hosting;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class AppStateTests
{
    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = [];
        public override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
        public override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);
    }

    [Fact]
    public void BackgroundTripsRaisePauseAndFocusOncePerTrip()
    {
        using var host = new HeadlessHost();
        var rec = new Node("r").AddComponent<Recorder>();
        host.Step();
        var tracker = new AppStateTracker();
        // (focused, minimised) frame by frame: unfocused at first (no window manager yet), focus, lose it, minimise, back.
        (bool, bool)[] frames = [(false, false), (true, false), (true, false), (false, false), (false, true), (true, true), (true, false), (true, false)];
        foreach (var (focused, minimized) in frames) tracker.Update(focused, minimized, host.Runtime);
        // Eight frames give four events. The unfocused first frame raises nothing, and losing
        // focus and then minimising counts as one trip. Pause precedes focus on the way out and
        // follows it on the way back.
        Assert.Equal(["pause True", "focus False", "focus True", "pause False"], rec.Events);
        Assert.True(tracker.InForeground);
    }
}
