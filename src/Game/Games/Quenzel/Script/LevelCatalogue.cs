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

    private static LevelFile? file;
    private static Task<ReadAheadResult>? readAhead;

    // The last text that could not be read and why: the same text is refused again without another parse.
    private static (string Text, string Message)? refused;

    static LevelCatalogue() => StaticReset.Register(() =>
    {
        file = null;
        readAhead = null;
        refused = null;
    });

    /// <summary>
    /// Starts reading the level file at <paramref name="path"/> on a worker (while the window opens), so the first
    /// use takes the levels ready. They are taken only when the file the game then loads holds the same text; a
    /// file that cannot be read ahead is read then as usual, and its errors are told then.
    /// </summary>
    public static void ReadAhead(string path) => readAhead = Task.Run(() =>
    {
        var text = File.ReadAllText(path);
        try
        {
            return new ReadAheadResult(text, Read(text), null);
        }
        catch (InvalidDataException e)
        {
            return new ReadAheadResult(text, null, e.Message);
        }
    });

    private sealed record ReadAheadResult(string Text, LevelFile? File, string? Refusal);

    private static ReadAheadResult? TakeReadAhead()
    {
        var pending = readAhead;
        readAhead = null;
        if (pending is null) return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The levels in file order; null when the level file is missing. A file that holds no object of levels
    /// throws <see cref="InvalidDataException"/> with the problem; nothing is cached but the refusal of that text,
    /// so a file that changes is read again and the same broken text is parsed once.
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

        if (refused is { } known && known.Text == asset.Text) throw new InvalidDataException(known.Message);
        var ahead = TakeReadAhead() is { } taken && taken.Text == asset.Text ? taken : null;
        try
        {
            file = ahead is null ? Read(asset.Text)
                : ahead.File ?? throw new InvalidDataException(ahead.Refusal);
        }
        catch (InvalidDataException e)
        {
            refused = (asset.Text, e.Message);
            throw;
        }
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
    /// Reads a level file's text into its levels in document order, and the problems of those that cannot be
    /// played by <see cref="LevelRules"/>, which <see cref="LevelFileValidator"/> applies too, with the checker's
    /// findings for the details. The text is parsed once, one level's tree at a time: the whole file's tree
    /// (several MiB) never stands at once. Throws <see cref="InvalidDataException"/> for a file that is no object
    /// of levels, cut short included.
    /// </summary>
    public static LevelFile Read(string text)
    {
        var levels = new LevelsRead();
        try
        {
            using var reader = new LevelFileReader(text);
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject) throw Invalid("the level file holds no JSON object of levels");
            while (true)
            {
                // Text that stops before the object's closing brace is a cut file, whatever the last level read.
                if (!reader.Read()) throw reader.ErrorAt("Unexpected end of the level file before its object is closed");
                if (reader.TokenType == JsonToken.EndObject) break;
                var key = (string)reader.Value!;
                if (!reader.Read()) throw reader.ErrorAt("Unexpected end of the level file after the key \"" + key + "\"");
                // Held under the key as in the whole file's tree, so paths in the messages name the level.
                var holder = new JObject { [key] = JToken.ReadFrom(reader, LevelFileValidator.LoadSettings(DuplicatePropertyNameHandling.Replace)) };
                levels.Add(key, holder.Property(key)!.Value);
            }
            reader.EnsureEnd();
        }
        catch (JsonException e)
        {
            throw Invalid("malformed JSON: " + e.Message);
        }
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
            var reading = LevelRules.Read(value);
            problems.Remove(index);
            if (reading.Problem is { } problem)
            {
                var found = LevelFileValidator.CheckLevel(value);
                // The checker says it better than the serialiser, when it has found something; a rule both apply is named once.
                problems[index] = Describe(index, key, reading.ReadError is not null && found.Count > 0
                    ? found
                    : [problem, .. found.Where(f => f != problem)]);
            }
            var level = reading.Level ?? new PuzzleData();
            level.lvIndex = index;
            if (index == levels.Count) levels.Add(level);
            else levels[index] = level;
        }

        public LevelFile File() => new(levels, problems);
    }

    private static string Describe(int index, string key, IReadOnlyList<string> problems)
    {
        var named = string.Join("; ", problems.Take(ProblemsNamed));
        var more = problems.Count > ProblemsNamed ? $" (and {problems.Count - ProblemsNamed} more)" : "";
        var shown = key.Length > 40 ? key[..37] + "..." : key;
        return string.Create(CultureInfo.InvariantCulture, $"level {index + 1} (key \"{shown}\"): {named}{more}");
    }

    /// <summary>The refusal of the whole file, one message for every way it can be broken.</summary>
    private static InvalidDataException Invalid(string problem) =>
        new("The level file \"" + FilePath + "\" cannot be played: " + problem);
}

/// <summary>The levels of a level file in file order, and why each level that cannot be played cannot, by position.</summary>
public sealed record LevelFile(List<PuzzleData> Levels, IReadOnlyDictionary<int, string> Problems);
