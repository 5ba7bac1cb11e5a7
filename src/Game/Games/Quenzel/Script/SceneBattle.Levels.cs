public partial class SceneBattle
{
    public const string LevelFilePath = LevelCatalogue.FilePath;

    /// <summary>The levels in file order, read once per process; null when the level file is missing.</summary>
    public static List<PuzzleData>? getPuzzleDatas() => LevelCatalogue.Levels();
}
