using System.Reflection;

namespace Quenzel.Desktop.Hosting;

/// <summary>
/// Loads the game's assembly before the first scene is read: scene files name its components by class, and the
/// program uses none of them in code, so nothing else would load it.
/// </summary>
internal static class GameAssemblies
{
    public static Assembly Game { get; } = typeof(global::SoundRes).Assembly;

    public static void EnsureLoaded() => _ = Game.FullName;
}
