using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Input;

/// <summary>Turns the touch points seen each frame into touches with phases (began, moved, stationary, ended).</summary>
public sealed class TouchTracker
{
    /// <summary>Movement below this many pixels counts as stationary.</summary>
    public const float MoveThreshold = 0.5f;

    private Dictionary<int, Vector2> previous = [];
    private Dictionary<int, Vector2> current = [];

    /// <summary>Adds this frame's touches to <paramref name="state"/>; <paramref name="points"/> are in screen pixels (y up).</summary>
    public void Update(IReadOnlyList<(int Id, Vector2 Position)> points, InputState state)
    {
        current.Clear();
        foreach (var (id, pos) in points)
        {
            current[id] = pos;
            TouchPhase phase;
            if (!previous.TryGetValue(id, out var before)) phase = TouchPhase.Began;
            else phase = Vector2.Distance(before, pos) >= MoveThreshold ? TouchPhase.Moved : TouchPhase.Stationary;
            state.AddTouch(new Touch(id, pos, phase));
        }
        foreach (var (id, pos) in previous)
            if (!current.ContainsKey(id)) state.AddTouch(new Touch(id, pos, TouchPhase.Ended));
        (previous, current) = (current, previous);
    }
}
