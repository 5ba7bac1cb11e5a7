using Newtonsoft.Json;

/// <summary>One level of the level file.</summary>
public class PuzzleData
{
    [JsonProperty("majorWord")] public string? MajorWord { get; set; }

    [JsonProperty("puzzleWordList")] public List<string>? PuzzleWordList { get; set; }

    [JsonProperty("puzzle")] public Puzzle? Puzzle { get; set; }

    /// <summary>Ring letters (a letter or a run of letters) and how often each stands on the ring.</summary>
    [JsonProperty("charList")] public Dictionary<string, int>? CharList { get; set; }

    /// <summary>The level's 0-based position in the file, set at load.</summary>
    [JsonProperty(nameof(lvIndex))] public int lvIndex { get; set; }
}

/// <summary>The word grid of one level and its legend.</summary>
public class Puzzle
{
    [JsonProperty("row")] public int Row { get; set; }

    [JsonProperty("col")] public int Col { get; set; }

    /// <summary>Cells row by row from the top; null is no cell.</summary>
    [JsonProperty("grid")] public List<List<string?>>? Grid { get; set; }

    /// <summary>The words to find, in the order the tutorial and the hint pick them.</summary>
    [JsonProperty("legend")] public Dictionary<string, LegendItem>? Legend { get; set; }

    [JsonProperty("human")] public string? Human { get; set; }
}

/// <summary>Where one legend word stands in the grid.</summary>
public class LegendItem
{
    public const string Across = "across";
    public const string Down = "down";

    [JsonProperty("direction")] public string? Direction { get; set; }

    [JsonProperty("row")] public int Row { get; set; }

    [JsonProperty("col")] public int Col { get; set; }
}

/// <summary>A wrapper of the level map; nothing reads it.</summary>
public class PuzzleDataList
{
    [JsonProperty(nameof(puzzleDataList))] public Dictionary<string, PuzzleData>? puzzleDataList { get; set; }
}
