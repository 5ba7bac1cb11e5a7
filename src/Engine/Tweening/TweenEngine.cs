namespace Quenzel.Engine;

/// <summary>Runs every live tween once a frame.</summary>
internal static class TweenEngine
{
    internal static void Update(float deltaTime, float unscaledDeltaTime) { }

    internal static void Reset() { }
}
