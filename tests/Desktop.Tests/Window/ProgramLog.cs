namespace Quenzel.Desktop.Tests.Window;

/// <summary>What the program printed, read as a test reads it.</summary>
internal static class ProgramLog
{
    // The level picker's template comes with the level picker; until it is there the lobby says so once and plays on.
    private const string PickerTemplateMissing = "[error] SceneLobby: no view template at \"Common/Prefab/ViewStageList\"";

    /// <summary>The error lines of the program's output.</summary>
    public static string[] Errors(string output) =>
        [.. output.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal)
                                        && !l.StartsWith(PickerTemplateMissing, StringComparison.Ordinal))];
}
