namespace Quenzel.Game.Tests.Puzzle;

/// <summary>Small level files for the battle tests.</summary>
internal static class FixtureLevels
{
    /// <summary>
    /// Level 1, ring t, e, a: "tea" across from (0,0) and "ate" down from (0,2).
    /// <code>
    /// t e a .
    /// . . t .
    /// . . e .
    /// </code>
    /// Level 2, ring E, e, a, t: the one word "Eat", so that only the exact letter case matches.
    /// </summary>
    public const string TwoLevels = """
        {
          "first": {
            "majorWord": "tea",
            "puzzle": {
              "row": 3, "col": 4,
              "grid": [["t","e","a",null],[null,null,"t",null],[null,null,"e",null]],
              "legend": {
                "tea": {"direction": "across", "row": 0, "col": 0},
                "ate": {"direction": "down", "row": 0, "col": 2}
              }
            },
            "charList": {"t": 1, "e": 1, "a": 1}
          },
          "second": {
            "majorWord": "Eat",
            "puzzle": {
              "row": 1, "col": 3,
              "grid": [["E","a","t"]],
              "legend": { "Eat": {"direction": "across", "row": 0, "col": 0} }
            },
            "charList": {"E": 1, "e": 1, "a": 1, "t": 1}
          }
        }
        """;

    /// <summary>
    /// "tan" across and "to" down cross at t; "an" lies wholly on cells of "tan". Ring t, a, n, o.
    /// <code>
    /// t a n
    /// o . .
    /// </code>
    /// </summary>
    public const string Crossing = """
        {
          "cross": {
            "majorWord": "tan",
            "puzzle": {
              "row": 2, "col": 3,
              "grid": [["t","a","n"],["o",null,null]],
              "legend": {
                "tan": {"direction": "across", "row": 0, "col": 0},
                "to": {"direction": "down", "row": 0, "col": 0},
                "an": {"direction": "across", "row": 0, "col": 1}
              }
            },
            "charList": {"t": 1, "a": 1, "n": 1, "o": 1}
          }
        }
        """;

    /// <summary>A tutorial word with a repeated letter: "noon" on a ring n, o, o, n (and x, y between them).</summary>
    public const string Noon = """
        {
          "noon": {
            "majorWord": "noon",
            "puzzle": {
              "row": 1, "col": 4,
              "grid": [["n","o","o","n"]],
              "legend": { "noon": {"direction": "across", "row": 0, "col": 0} }
            },
            "charList": {"n": 2, "o": 2, "x": 1, "y": 1}
          }
        }
        """;

    /// <summary>One level object (no key): "tea" across on a 1 x 3 grid, ring t, e, a.</summary>
    public const string Tea = """
        { "puzzle": { "row": 1, "col": 3, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } },
          "charList": {"t": 1, "e": 1, "a": 1} }
        """;

    /// <summary>One level: a <paramref name="rows"/> x <paramref name="cols"/> grid of "a" with the word "a", and a ring.</summary>
    public static string Grid(int rows, int cols, string charList = "{\"a\": 2}", string word = "a")
    {
        var row = "[" + string.Join(",", Enumerable.Repeat("\"a\"", cols)) + "]";
        var grid = "[" + string.Join(",", Enumerable.Repeat(row, rows)) + "]";
        return $$"""
            { "grid": { "majorWord": "a", "puzzle": { "row": {{rows}}, "col": {{cols}}, "grid": {{grid}},
              "legend": { "{{word}}": {"direction": "across", "row": 0, "col": 0} } }, "charList": {{charList}} } }
            """;
    }

    /// <summary><paramref name="count"/> one-cell levels with the word "a".</summary>
    public static string Many(int count) =>
        "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $$"""
            "l{{i}}": { "puzzle": { "row": 1, "col": 1, "grid": [["a"]],
              "legend": { "a": {"direction": "across", "row": 0, "col": 0} } }, "charList": {"a": 1} }
            """)) + "}";
}
