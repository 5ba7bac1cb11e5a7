using Quenzel.Engine;

/// <summary>
/// The settings of the build that the program hosting the game hands it once, before the first scene: the
/// backend's base URL that the lobby puts into the client library's configuration, and the level that a battle
/// opened directly (past the lobby) starts at.
/// </summary>
public sealed record GameLaunchSettings
{
    private static GameLaunchSettings current = new();

    static GameLaunchSettings() => StaticReset.Register(() => current = new GameLaunchSettings());

    /// <summary>The backend's base URL; none leaves the client library without a backend (its calls fail and retry).</summary>
    public string? BackendUrl { get; init; }

    /// <summary>The 1-based level the first battle plays when the program opens the battle scene directly.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The settings in use: the ones last handed to <see cref="Use"/>, else none of either.</summary>
    public static GameLaunchSettings Current => current;

    /// <summary>Takes the settings for this process.</summary>
    public static void Use(GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.StartLevel is < 1)
            throw new ArgumentOutOfRangeException(nameof(settings), "The start level is 1 or more.");
        current = settings;
        if (settings.StartLevel is { } level)
            GameRound.currLevelIndex = level - 1;
    }
}
