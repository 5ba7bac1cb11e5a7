using System.Globalization;
using System.Text;
using Quenzel.Engine;

/// <summary>
/// One play of a level, and in static members what crosses scenes: the level to play next, the game mode and the
/// saved progress (highest unlocked level, best time per level).
/// </summary>
public class GameRound
{
    public const string MaxLevelKey = "curr_map_level";
    public const string PlayTimeKeyFormat = "play_time_{0}";
    public const string TeachKey = "teach__";
    public const string HighestScoreKey = "highest_score";
    public const string UnlockMode2Key = "unlock_mode2_ad";

    public static GameRound? currGameRound;
    public static int gameMode = 1;
    public static int currLevelIndex;

    public int gridRows = 16;
    public int gridCols = 10;
    public float limitTime = 125.0f;
    public int mergeSum = 10;
    public List<int> mergeNumList = [2, 6, 8, 10];

    /// <summary>Elapsed seconds of this play (it counts up).</summary>
    public float timeLeft;

    public int totalScore;
    public bool isNewHight;

    static GameRound() => StaticReset.Register(() =>
    {
        currGameRound = null;
        gameMode = 1;
        currLevelIndex = 0;
    });

    public GameRound() => currGameRound = this;

    /// <summary>The highest unlocked level index, without the cap by the level count.</summary>
    public static int maxLevelIndex
    {
        get => Prefs.GetInt(MaxLevelKey, 0);
        set => Prefs.SetInt(MaxLevelKey, value);
    }

    public static int highestScore
    {
        get => Prefs.GetInt(HighestScoreKey, 0);
        set => Prefs.SetInt(HighestScoreKey, value);
    }

    /// <summary>
    /// The highest playable level index: the unlocked index capped at the last level. A stored index no play can
    /// leave (below 0, or past the count of levels won) is taken as the nearest level there is, and not rewritten.
    /// </summary>
    public static int getMaxLevelIndex()
    {
        var count = LevelCatalogue.Levels()?.Count ?? 0;
        var stored = maxLevelIndex;
        if (count == 0) return -1;
        if (stored < 0 || stored > count)
            DamagedPrefs.Warn(MaxLevelKey, string.Format(CultureInfo.InvariantCulture,
                "holds {0}, outside the {1} levels of the level file; the nearest level is shown.", stored, count));
        return Math.Clamp(stored, 0, count - 1);
    }

    /// <summary>Raises the stored highest unlocked index; never lowers it. Returns the argument.</summary>
    public static int setMaxLevelIndex(int lvIndex)
    {
        if (lvIndex > maxLevelIndex) maxLevelIndex = lvIndex;
        return lvIndex;
    }

    public static void setPlayTime(int lvIndex, float time) => Prefs.SetFloat(PlayTimeKey(lvIndex), time);

    public static float getPlayTime(int lvIndex) => Prefs.GetFloat(PlayTimeKey(lvIndex), 0f);

    public static GameRound getCurrGameRound() => currGameRound ?? new GameRound();

    public bool isUnlockMode2() => Prefs.GetInt(UnlockMode2Key, 0) == 1 || highestScore >= 800;

    public void onGameEnd()
    {
        if (totalScore <= highestScore || gameMode != 1) return;
        isNewHight = true;
        highestScore = totalScore;
    }

    public void updateMergeSum() => mergeSum = 10;

    private static readonly CompositeFormat PlayTimeKeyText = CompositeFormat.Parse(PlayTimeKeyFormat);

    private static string PlayTimeKey(int lvIndex) =>
        string.Format(CultureInfo.InvariantCulture, PlayTimeKeyText, lvIndex);
}
