using System.Numerics;

namespace Quenzel.Engine.Tests.Tweening;

/// <summary>Small helpers shared by the tween tests: frame counts and float comparison.</summary>
internal static class TweenTestKit
{
    public const double Tolerance = 1e-3;

    /// <summary>Frames of the headless host's fixed step in <paramref name="seconds"/>.</summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * 60);

    public static void Seconds(this HeadlessHost host, double seconds) => host.Step(Frames(seconds));

    public static void Near(float expected, float actual) => Assert.Equal(expected, actual, Tolerance);

    public static void Near(Vector3 expected, Vector3 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Z, actual.Z);
    }

    public static float X(this Node node) => node.LocalPosition.X;

    public static Node NodeAt(float x)
    {
        var node = new Node("n");
        node.LocalPosition = new Vector3(x, 0, 0);
        return node;
    }
}
