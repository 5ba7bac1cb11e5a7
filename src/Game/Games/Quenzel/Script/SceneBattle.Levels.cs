using Newtonsoft.Json;
using Quenzel.Engine;

public partial class SceneBattle
{
    public const string LevelFilePath = "GameConfig/quenzel";

    private static List<PuzzleData>? puzzleDatas;

    static SceneBattle() => StaticReset.Register(() => puzzleDatas = null);

    /// <summary>
    /// The levels in file order, read once per process; null when the level file is missing. A file the board
    /// cannot be built from throws <see cref="InvalidDataException"/> naming the level and the problem, and
    /// nothing is cached.
    /// </summary>
    public static List<PuzzleData>? getPuzzleDatas()
    {
        if (puzzleDatas is not null) return puzzleDatas;
        var asset = Resources.Load<TextAsset>(LevelFilePath);
        if (asset is null)
        {
            EngineLog.Error("Failed to load JSON file from Resources.");
            return puzzleDatas;
        }

        puzzleDatas = ParseLevels(asset.Text);
        if (puzzleDatas.Count > 0) EngineLog.Log("puzzleData: " + puzzleDatas[0].MajorWord);
        return puzzleDatas;
    }

    /// <summary>Reads a level file's text into its levels, numbered in document order.</summary>
    public static List<PuzzleData> ParseLevels(string text)
    {
        Dictionary<string, PuzzleData?>? map;
        try
        {
            map = JsonConvert.DeserializeObject<Dictionary<string, PuzzleData?>>(text);
        }
        catch (JsonException e)
        {
            throw Invalid(text, -1, e.Message);
        }
        if (map is null || map.Count == 0) throw Invalid(text, -1, "the level file holds no levels");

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
        return new InvalidDataException("The level file \"" + LevelFilePath + "\" cannot be played: " + detail);
    }
}
