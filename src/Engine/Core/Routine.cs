/*
 * Runs iterator bodies in steps, with a stack that lets one body wait for another. Advance resumes
 * the top iterator and reads what it yielded: a wait sets a resume time, a nested iterator or
 * routine is pushed, and a finished one is popped. The routine ends when the stack empties, a body
 * throws or Stop is called.
 */
using System.Collections;

namespace Quenzel.Engine;

/// <summary>Yield this from a routine to wait for a number of game (scaled) seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait for a number of real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A per-frame routine: an iterator advanced once per frame; yield null for the next frame.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Negative infinity means no wait is pending, since any clock value is past it.
    /// </summary>
    private double resumeAtGame = double.NegativeInfinity;
    private double resumeAtReal = double.NegativeInfinity;
    private int lastFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }

    /// <summary>
    /// With first set, the frame guard and pending waits are bypassed; otherwise a second call in
    /// the same frame does nothing.
    /// </summary>
    internal void Advance(bool first = false)
    {
        if (!IsRunning) return;
        if (!first)
        {
            if (lastFrame == Time.FrameCount) return;
            if (Time.TimeSinceStart < resumeAtGame || Time.RealTimeSinceStart < resumeAtReal) return;
        }
        lastFrame = Time.FrameCount;
        resumeAtGame = resumeAtReal = double.NegativeInfinity;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Error($"Routine of {Owner.GetType().Name} failed: {e}");
                Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack; going on would
            // pop from an empty stack.
            if (!IsRunning) return;
            if (!more)
            {
                stack.Pop();
                // The outer iterator resumes in the same frame, so finishing a nested one costs no
                // extra frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    // Yielding 0.5 seconds at game time 2.0 gives 2.5, and the first advance at or
                    // after that time resumes the body.
                    resumeAtGame = Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    resumeAtReal = Time.RealTimeSinceStart + w.Seconds;
                    return;
                case IEnumerator nested:
                    // The nested body starts at once, and the outer one stays suspended until it
                    // is popped.
                    stack.Push(nested);
                    continue;
                case Routine other:
                    // Checks the other routine once per advance; if it has already ended, this one
                    // continues in the same frame.
                    stack.Push(WaitFor(other));
                    continue;
                default:
                    // Any other yielded value waits for the next frame, like null.
                    return;
            }
        }
        IsRunning = false;
    }

    private static IEnumerator WaitFor(Routine other)
    {
        while (other.IsRunning) yield return null;
    }
}
