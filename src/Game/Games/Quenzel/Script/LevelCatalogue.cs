using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json;
using Quenzel.Engine;

/// <summary>
/// The game's levels: the level file "GameConfig/quenzel" read once per process into its levels in file order.
/// Level n on screen is the level at position n - 1. A level that fails its checks keeps its place, so the
/// numbers and the saved progress of the others stay as they are, and it is refused alone when started.
/// </summary>
public static class LevelCatalogue
{
    public const string FilePath = "GameConfig/quenzel";

    /// <summary>How many of a level's problems its error names; the rest are counted.</summary>
    public const int ProblemsNamed = 3;

    private static readonly JsonSerializer Serializer = CreateSerializer();

    private static LevelFile? file;
    private static Task<(string Text, LevelFile File)>? readAhead;

    // Levels are read from their tree, where a number like 3.4 would be rounded into a whole-number field.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The serialiser reads PuzzleData, a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The serialiser reads PuzzleData, a class of this rooted assembly, kept whole.")]
    private static JsonSerializer CreateSerializer()
    {
        var serializer = JsonSerializer.CreateDefault();
        serializer.Converters.Add(new WholeNumberConverter());
        return serializer;
    }

    static LevelCatalogue() => StaticReset.Register(() =>
    {
        file = null;
        readAhead = null;
    });

    /// <summary>
    /// Starts reading the level file at <paramref name="path"/> on a worker (while the window opens), so the first
    /// use takes the levels ready. They are taken only when the file the game then loads holds the same text; a
    /// file that cannot be read ahead is read then as usual, and its errors are told then.
    /// </summary>
    public static void ReadAhead(string path) => readAhead = Task.Run(() =>
    {
        var text = File.ReadAllText(path);
        return (text, Read(text));
    });

    private static (string Text, LevelFile File)? TakeReadAhead()
    {
        var pending = readAhead;
        readAhead = null;
        if (pending is null) return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The levels in file order; null when the level file is missing. A file that holds no object of levels
    /// throws <see cref="InvalidDataException"/> with the problem, and nothing is cached.
    /// </summary>
    public static List<PuzzleData>? Levels() => Load()?.Levels;

    /// <summary>Why the level at that position cannot be played, naming it, or null when it can (or does not exist).</summary>
    public static string? ProblemOf(int index) => Load()?.Problems.GetValueOrDefault(index);

    /// <summary>True when the level at that position can be started; otherwise logs the one error that says why.</summary>
    public static bool CanStart(int index)
    {
        if (ProblemOf(index) is not { } problem) return true;
        EngineLog.Error("The level file \"" + FilePath + "\" cannot start " + problem);
        return false;
    }

    private static LevelFile? Load()
    {
        if (file is not null) return file;
        var asset = Resources.Load<TextAsset>(FilePath);
        if (asset is null)
        {
            EngineLog.Error("Failed to load JSON file from Resources.");
            return null;
        }

        file = TakeReadAhead() is { } ahead && ahead.Text == asset.Text ? ahead.File : Read(asset.Text);
        if (file.Levels.Count > 0) EngineLog.Log("puzzleData: " + file.Levels[0].MajorWord);
        if (file.Problems.Count > 0)
        {
            var numbers = string.Join(", ", file.Problems.Keys.Order().Take(20).Select(i => (i + 1).ToString(CultureInfo.InvariantCulture)));
            EngineLog.Warning("The level file \"" + FilePath + "\" has " + file.Problems.Count + " level(s) that cannot be played ("
                              + numbers + (file.Problems.Count > 20 ? ", ..." : "") + "); the others play.");
        }
        return file;
    }

    /// <summary>Reads a level file's text into its levels, numbered in document order; "{}" is an empty list.</summary>
    public static List<PuzzleData> Parse(string text) => Read(text).Levels;

    /// <summary>
    /// Reads a level file's text into its levels in document order, and the problems of those that cannot be read
    /// into the model or whose board cannot be laid out. Read by the same reader as <see cref="LevelFileValidator"/>,
    /// so a level it passes always plays; its findings name what is wrong with a level that does not.
    /// </summary>
    public static LevelFile Read(string text) => ReadByLevel(text) ?? ReadWhole(text);

    // One level's tree at a time: the whole file's tree (several MiB) never stands at once. Null when the file
    // itself is broken; the whole reading then names its problem.
    private static LevelFile? ReadByLevel(string text)
    {
        var levels = new LevelsRead();
        try
        {
            using var reader = new LevelFileReader(text);
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                var key = (string)reader.Value!;
                if (!reader.Read()) return null;
                // Held under the key as in the whole file's tree, so paths in the messages name the level.
                var holder = new JObject { [key] = JToken.ReadFrom(reader, LevelFileValidator.LoadSettings(DuplicatePropertyNameHandling.Replace)) };
                levels.Add(key, holder.Property(key)!.Value);
            }
            if (reader.TokenType != JsonToken.EndObject) return null;
            reader.EnsureEnd();
        }
        catch (JsonException)
        {
            return null;
        }
        return levels.File();
    }

    private static LevelFile ReadWhole(string text)
    {
        JToken root;
        try
        {
            // Of two members with one key the later value wins, at the first one's place.
            root = LevelFileValidator.Load(text, DuplicatePropertyNameHandling.Replace);
        }
        catch (JsonException e)
        {
            throw Invalid(text, e.Message);
        }
        if (root is not JObject map) throw Invalid(text, "the level file holds no JSON object of levels");

        var levels = new LevelsRead();
        foreach (var member in map.Properties()) levels.Add(member.Name, member.Value);
        return levels.File();
    }

    /// <summary>The levels read so far, by place; of two levels with one key the later wins, at the first one's place.</summary>
    private sealed class LevelsRead
    {
        private readonly List<PuzzleData> levels = [];
        private readonly Dictionary<int, string> problems = [];
        private readonly Dictionary<string, int> places = new(StringComparer.Ordinal);

        public void Add(string key, JToken value)
        {
            if (!places.TryGetValue(key, out var index)) places[key] = index = levels.Count;
            var level = ReadLevel(value, out var readError);
            problems.Remove(index);
            if ((readError ?? BoardProblem(level)) is { } problem)
            {
                var found = LevelFileValidator.CheckLevel(value);
                // The checker says it better than the serialiser, when it has found something.
                problems[index] = Describe(index, key, readError is not null && found.Count > 0 ? found : [problem, .. found]);
            }
            level ??= new PuzzleData();
            level.lvIndex = index;
            if (index == levels.Count) levels.Add(level);
            else levels[index] = level;
        }

        public LevelFile File() => new(levels, problems);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads PuzzleData, a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reads PuzzleData, a class of this rooted assembly, kept whole.")]
    private static PuzzleData? ReadLevel(JToken value, out string? error)
    {
        error = null;
        try
        {
            return value.ToObject<PuzzleData>(Serializer);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or OverflowException or InvalidCastException or FormatException)
        {
            // A value of the wrong kind, or a number beyond its field, reaches the reader as the runtime's exception.
            error = e.Message;
            return null;
        }
    }

    private static string Describe(int index, string key, IReadOnlyList<string> problems)
    {
        var named = string.Join("; ", problems.Take(ProblemsNamed));
        var more = problems.Count > ProblemsNamed ? $" (and {problems.Count - ProblemsNamed} more)" : "";
        var shown = key.Length > 40 ? key[..37] + "..." : key;
        return string.Create(CultureInfo.InvariantCulture, $"level {index + 1} (key \"{shown}\"): {named}{more}");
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

    /// <summary>The problem of the whole file, with the level checker's findings for the whole file.</summary>
    private static InvalidDataException Invalid(string text, string fallback)
    {
        var found = LevelFileValidator.Validate(text).Where(e => e.LevelIndex < 0).Select(e => e.ToString()).ToList();
        var detail = found.Count > 0 ? fallback + " (" + string.Join("; ", found) + ")" : fallback;
        return new InvalidDataException("The level file \"" + FilePath + "\" cannot be played: " + detail);
    }
}

/// <summary>The levels of a level file in file order, and why each level that cannot be played cannot, by position.</summary>
public sealed record LevelFile(List<PuzzleData> Levels, IReadOnlyDictionary<int, string> Problems);
