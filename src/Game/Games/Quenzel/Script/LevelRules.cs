using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// What a level needs to start and be played: it reads into the model, its board can be laid out, it has words
/// to find and a ring of a size the battle can draw. <see cref="LevelCatalogue"/> refuses a level by these rules
/// and <see cref="LevelFileValidator"/> marks the same levels as refused, so the two never disagree.
/// </summary>
public static class LevelRules
{
    /// <summary>The most letters a ring may hold: more stand too close to trace, and each is a node of the battle.</summary>
    public const int MaxRingLetters = 24;

    private static readonly JsonSerializer Serializer = CreateSerializer();

    // Levels are read from their tree, where a number like 3.4 would be rounded into a whole-number field.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The serialiser reads PuzzleData, a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The serialiser reads PuzzleData, a class of this rooted assembly, kept whole.")]
    private static JsonSerializer CreateSerializer()
    {
        var serializer = JsonSerializer.CreateDefault();
        serializer.Converters.Add(new WholeNumberConverter());
        return serializer;
    }

    /// <summary>A level read into the model, or why it could not be; and what keeps it from being played.</summary>
    public sealed record Reading(PuzzleData? Level, string? ReadError, string? PlayProblem)
    {
        /// <summary>Why the level is refused, or null when it can be played.</summary>
        public string? Problem => ReadError ?? PlayProblem;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads PuzzleData, a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reads PuzzleData, a class of this rooted assembly, kept whole.")]
    public static Reading Read(JToken value)
    {
        try
        {
            var level = value.ToObject<PuzzleData>(Serializer);
            return new Reading(level, null, PlayProblemOf(level));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or OverflowException or InvalidCastException or FormatException)
        {
            // A value of the wrong kind, or a number beyond its field, reaches the reader as the runtime's exception.
            return new Reading(null, e.Message, null);
        }
    }

    /// <summary>The problem of a ring of <paramref name="letters"/> letters too large to draw, or null.</summary>
    public static string? RingTooLarge(long letters) =>
        letters > MaxRingLetters ? $"the ring has {letters} letters; a level has at most {MaxRingLetters}" : null;

    /// <summary>The message for a level whose legend has no words.</summary>
    public const string EmptyLegend = "the legend has no words, so the level can never be won";

    /// <summary>The message for a legend word whose place is not an object.</summary>
    public static string NoPlace(string word, string found) => $"legend word \"{word}\" must have a JSON object for its place, not {found}";

    private static string? PlayProblemOf(PuzzleData? level)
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
        if (puzzle.Legend.Count == 0) return EmptyLegend;
        foreach (var (word, place) in puzzle.Legend)
        {
            if (place is null) return NoPlace(word, "null");
        }
        if (level.CharList is null) return "the level has no \"charList\"";
        return RingTooLarge(level.CharList.Sum(unit => unit.Value > 0 ? (long)unit.Value * unit.Key.Length : 0));
    }
}
