using System.Numerics;
using Quenzel.Engine;

/// <summary>Spins its node endlessly about z from each enabling on: one full turn per <see cref="time"/> seconds.</summary>
public class RotateObject : Component
{
    private Vector3 rot = new(0, 0, 1);

    public float time = 2.0f;
    public bool isRight;

    /// <summary>The spin axis (read by nothing).</summary>
    public Vector3 Axis => rot;

    public override void OnEnable()
    {
        Tweens.Kill(Node);
        Node.Rotation = 0f;
        Node.TweenRotation(isRight ? -360f : 360f, time, RotateMode.FullTurns)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
