using Quenzel.Desktop.Options;
using Quenzel.Engine;

namespace Quenzel.Desktop.Startup;

/// <summary>The level "--level" starts the first battle at, with one warning line when it cannot be followed as given.</summary>
internal static class StartLevel
{
    /// <summary>
    /// The 1-based level for the game's launch settings: none when the first scene is not the battle, the last level
    /// when the option lies past it. Reads the level file, so the engine must be running.
    /// </summary>
    public static int? For(DesktopOptions options)
    {
        if (options.Level is not { } level) return null;
        if (options.Scene != SceneBattle.ScenePath)
        {
            EngineLog.Warning($"--level {level} is ignored: it applies only when --scene opens the battle ({SceneBattle.ScenePath}).");
            return null;
        }
        int count;
        try
        {
            count = SceneBattle.getPuzzleDatas()?.Count ?? 0;
        }
        catch (InvalidDataException)
        {
            // A level file that cannot be read at all is the battle's to report, once it starts.
            return level;
        }
        if (count > 0 && level > count)
        {
            EngineLog.Warning($"--level {level} is past the last level; the battle starts at level {count}, the last.");
            return count;
        }
        return level;
    }
}
