using Newtonsoft.Json;
using Quenzel.Engine;

/// <summary>
/// The game's levels: the level file "GameConfig/quenzel" read once per process into its levels in file order.
/// Level n on screen is the level at position n - 1.
/// </summary>
public static class LevelCatalogue
{
    public const string FilePath = "GameConfig/quenzel";

    private static readonly JsonSerializer Serializer = JsonSerializer.CreateDefault();

    private static List<PuzzleData>? levels;

    static LevelCatalogue() => StaticReset.Register(() => levels = null);

    /// <summary>
    /// The levels in file order; null when the level file is missing. A file the board cannot be built from
    /// throws <see cref="InvalidDataException"/> naming the level and the problem, and nothing is cached.
    /// </summary>
    public static List<PuzzleData>? Levels()
    {
        if (levels is not null) return levels;
        var asset = Resources.Load<TextAsset>(FilePath);
        if (asset is null)
        {
            EngineLog.Error("Failed to load JSON file from Resources.");
            return levels;
        }

        levels = Parse(asset.Text);
        if (levels.Count > 0) EngineLog.Log("puzzleData: " + levels[0].MajorWord);
        return levels;
    }

    /// <summary>
    /// Reads a level file's text into its levels, numbered in document order; "{}" is an empty list. The text is
    /// read by the same reader as <see cref="LevelFileValidator"/>, so a file it passes always loads.
    /// </summary>
    public static List<PuzzleData> Parse(string text)
    {
        Dictionary<string, PuzzleData?>? map;
        try
        {
            using var reader = new LevelFileReader(text);
            map = Serializer.Deserialize<Dictionary<string, PuzzleData?>>(reader);
            reader.EnsureEnd();
        }
        catch (JsonException e)
        {
            throw Invalid(text, -1, e.Message);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            // A value of the wrong kind, or a number beyond its field, reaches the reader as the runtime's exception.
            throw Invalid(text, -1, e.Message);
        }
        if (map is null) throw Invalid(text, -1, "the level file holds no JSON object of levels");

        var list = new List<PuzzleData>(map.Count);
        var index = 0;
        foreach (var (key, level) in map)
        {
            var problem = BoardProblem(level);
            if (problem is not null) throw Invalid(text, index, $"level {index + 1} (key \"{key}\"): {problem}");
            level!.lvIndex = index++;
            list.Add(level);
        }
        return list;
    }

    /// <summary>What keeps the board of a level from being laid out, or null.</summary>
    private static string? BoardProblem(PuzzleData? level)
    {
        if (level is null) return "the level is null";
        var puzzle = level.Puzzle;
        if (puzzle is null) return "the level has no \"puzzle\"";
        if (puzzle.Row < 0 || puzzle.Col < 0) return "\"row\" and \"col\" must not be negative";
        if (puzzle.Grid is null || puzzle.Grid.Count < puzzle.Row) return $"the grid has fewer than {puzzle.Row} rows";
        for (var r = 0; r < puzzle.Row; r++)
        {
            if (puzzle.Grid[r] is null || puzzle.Grid[r].Count < puzzle.Col)
                return $"grid row {r} has fewer than {puzzle.Col} entries";
        }
        if (puzzle.Legend is null) return "the puzzle has no \"legend\"";
        return null;
    }

    /// <summary>The problem, with the level checker's findings for that level (or the whole file).</summary>
    private static InvalidDataException Invalid(string text, int levelIndex, string fallback)
    {
        var found = LevelFileValidator.Validate(text)
            .Where(e => levelIndex < 0 || e.LevelIndex == levelIndex || e.LevelIndex < 0)
            .Select(e => e.ToString())
            .ToList();
        var detail = found.Count > 0 ? fallback + " (" + string.Join("; ", found) + ")" : fallback;
        return new InvalidDataException("The level file \"" + FilePath + "\" cannot be played: " + detail);
    }
}
