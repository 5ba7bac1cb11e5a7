/*
 * Checks which thread engine work runs on: direct calls from a foreign thread are reported, while
 * awaited work and dispatched actions return to the main thread. The test's own thread acts as the
 * main thread, and frames pass only when the host is stepped or run. Tests that start a thread
 * join it before asserting, so its effects are complete by then.
 */
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

public sealed class MainThreadTests
{
    [Theory]
    [InlineData("new Node")]
    [InlineData("Node.SetActive")]
    [InlineData("Node.AddComponent")]
    [InlineData("Scenes.Load")]
    [InlineData("Time.TargetFrameRate")]
    [InlineData("Tweens")]
    public void A_main_thread_call_from_another_thread_logs_an_error_naming_it(string call)
    {
        using var host = new HeadlessHost();
        var node = new Node("target");
        // The case text both selects the action and is the expected start of the logged message;
        // "Tweens" takes the default arm.
        Action act = call switch
        {
            "new Node" => () => _ = new Node("made off the main thread"),
            "Node.SetActive" => () => node.SetActive(false),
            "Node.AddComponent" => () => node.AddComponent<CanvasGroup>(),
            "Scenes.Load" => () => Scenes.Load("Nowhere/Scene"),
            "Time.TargetFrameRate" => () => Time.TargetFrameRate = 30,
            _ => () => node.TweenScale(2f, 1f),
        };

        // Running the action here first is the control: it logs no error, so the single error
        // found later comes from the other thread.
        act();
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        var other = new Thread(() => act());
        other.Start();
        other.Join();

        var error = Assert.Single(host.Logs, l => l.Level == LogLevel.Error);
        Assert.StartsWith(call + " was called off the main thread", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Await_of_a_delay_on_fake_time_resumes_on_the_main_thread_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var events = new List<string>();
        int resumedOn = -1, resumedFrame = -1;

        host.OnMain(() => _ = Body());

        async Task Body()
        {
            events.Add("start@" + Time.FrameCount);
            // The delay is measured by the engine's time provider, so it elapses as the host
            // advances: 1.9 s is too short, 2.1 s is enough.
            await Task.Delay(TimeSpan.FromSeconds(2), Time.Provider);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
            events.Add("resumed");
        }

        host.RunSeconds(1.9);
        Assert.DoesNotContain("resumed", events);
        host.RunSeconds(0.2);
        Assert.Contains("resumed", events);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedFrame > 1);
    }

    [Fact]
    public void Work_from_another_thread_comes_back_through_the_context_not_inline()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        var result = host.Run(async () =>
        {
            var before = Time.FrameCount;
            await Task.Run(() => Thread.Sleep(5));
            // The continuation is queued to the main thread's context instead of running on the
            // pool thread, so the frame count has moved on by the time it executes.
            return (Environment.CurrentManagedThreadId, Time.FrameCount > before);
        }, advanceTime: false);
        Assert.Equal(main, result.Item1);
        Assert.True(result.Item2);
    }

    [Fact]
    public void Dispatcher_runs_posted_actions_in_its_update_and_one_failure_does_not_stop_the_rest()
    {
        using var host = new HeadlessHost();
        // Instance throws until a dispatcher component exists in the running host.
        Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance);
        var node = new Node("dispatcher");
        node.AddComponent<MainThreadDispatcher>();
        node.KeepAcrossScenes();
        var ran = new List<int>();
        var threads = new List<int>();
        var t = new Thread(() =>
        {
            MainThreadDispatcher.Instance.Enqueue(() => ran.Add(1));
            MainThreadDispatcher.Instance.Enqueue(() => throw new InvalidOperationException("boom"));
            MainThreadDispatcher.Instance.Enqueue(() =>
            {
                ran.Add(3);
                threads.Add(Environment.CurrentManagedThreadId);
            });
        });
        t.Start();
        t.Join();
        // Still empty after the join, which shows that Enqueue only stores the action; the
        // dispatcher's update in the next Step runs it.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal([1, 3], ran);
        Assert.Equal(Environment.CurrentManagedThreadId, threads.Single());
        // The exception from the second action is logged, and the third still runs after it.
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
