using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// Checks the level file ("GameConfig/quenzel") for everything a level needs to be shown and won:
/// the shape and types the loader reads, a grid of row x col entries, words that stand on cells
/// spelling them, crossings that agree, no stray letters, a ring that can spell every word, and words
/// that touch each other only where they cross. It reports problems; it never throws.
/// </summary>
public static class LevelFileValidator
{
    /// <summary>One problem. <paramref name="LevelIndex"/> is the level's 0-based position in the
    /// file, or -1 for a problem of the whole file.</summary>
    public sealed record LevelError(int LevelIndex, string? LevelKey, string Message)
    {
        /// <summary>True when the game refuses to start the level by <see cref="LevelRules"/>, as the level
        /// catalogue does; every problem of such a level says so. Other problems are of the level's content.</summary>
        public bool Refused { get; init; }

        public override string ToString() => LevelIndex < 0
            ? Message
            : $"level {LevelIndex + 1} (index {LevelIndex}, key \"{LevelKey}\"): {Message}";
    }

    /// <summary>
    /// Both the value compared with the legend's "direction" and the word printed in messages. The
    /// comparison is case-sensitive, so "Across" in a level is reported.
    /// </summary>
    private const string Across = "across";
    private const string Down = "down";

    public static IReadOnlyList<LevelError> Validate(string? json)
    {
        var errors = new List<LevelError>();
        if (string.IsNullOrWhiteSpace(json))
        {
            errors.Add(new LevelError(-1, null, "the level file is empty"));
            return errors;
        }

        var root = Parse(json, errors);
        if (root is null)
        {
            return errors;
        }

        if (root is not JObject levels)
        {
            errors.Add(new LevelError(-1, null, $"the level file must be a JSON object of levels, not {Describe(root)}"));
            return errors;
        }

        if (!levels.HasValues)
        {
            errors.Add(new LevelError(-1, null, "the level file holds no levels"));
        }

        var index = 0;
        foreach (var member in levels.Properties())
        {
            var report = new List<string>();
            CheckLevel(member.Value, report);
            var refusal = LevelRules.Read(member.Value).Problem;
            if (refusal is not null && report.Count == 0)
            {
                report.Add(refusal);
            }

            errors.AddRange(report.Select(message => new LevelError(index, member.Name, message) { Refused = refusal is not null }));
            index++;
        }

        return errors;
    }

    /// <summary>
    /// Tries the strict reading first and falls back to one that allows duplicate keys, which tells
    /// a duplicate from broken JSON. When it returns null it has added an error; a tree from the
    /// second reading also comes with one.
    /// </summary>
    private static JToken? Parse(string json, List<LevelError> errors)
    {
        var strict = Load(json, DuplicatePropertyNameHandling.Error, out var strictError);
        if (strict is not null)
        {
            return strict;
        }

        // Text that reads once duplicates are allowed failed only on a duplicate key: the loader keeps
        // one of the two members and the other level or word is lost. Report it and check the rest.
        var lenient = Load(json, DuplicatePropertyNameHandling.Replace, out var lenientError);
        errors.Add(lenient is null
            ? new LevelError(-1, null, $"malformed JSON: {lenientError}")
            : new LevelError(-1, null, $"duplicate key: {strictError}"));
        return lenient;
    }

    /// <summary>
    /// The level file's JSON read by <see cref="LevelFileReader"/>, as <see cref="LevelCatalogue"/> reads it
    /// (comments skipped, nothing but comments after the object); throws <see cref="JsonException"/>.
    /// </summary>
    public static JToken Load(string json, DuplicatePropertyNameHandling duplicates)
    {
        using var reader = new LevelFileReader(json);
        var token = JToken.ReadFrom(reader, LoadSettings(duplicates));
        // ReadFrom stops at the end of the first value, so without this call text such as "{} x"
        // would be accepted.
        reader.EnsureEnd();
        return token;
    }

    /// <summary>How the level file's trees are built, with <paramref name="duplicates"/> for two members with one key.</summary>
    public static JsonLoadSettings LoadSettings(DuplicatePropertyNameHandling duplicates) => new() { DuplicatePropertyNameHandling = duplicates };

    /// <summary>
    /// Turns a JsonException into null plus its message, so Parse can compare two attempts without
    /// handling exceptions itself.
    /// </summary>
    private static JToken? Load(string json, DuplicatePropertyNameHandling duplicates, out string? error)
    {
        error = null;
        try
        {
            return Load(json, duplicates);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The problems of one level's value, as <see cref="Validate"/> reports them for that level.</summary>
    public static IReadOnlyList<string> CheckLevel(JToken value)
    {
        var report = new List<string>();
        CheckLevel(value, report);
        return report;
    }

    /// <summary>
    /// Appends to the caller's report and stops early only when the value is no object or has no
    /// usable "puzzle". The ring is read before the puzzle so that its problems are reported even
    /// then.
    /// </summary>
    private static void CheckLevel(JToken value, List<string> report)
    {
        if (value is not JObject level)
        {
            report.Add($"a level must be a JSON object, not {Describe(value)}");
            return;
        }

        OptionalString(level, "majorWord", report);
        OptionalStringList(level, "puzzleWordList", report);
        OptionalInt(level, "lvIndex", report);
        var ring = ReadRing(level, report);
        var puzzle = RequiredObject(level, "puzzle", "the level", report);
        if (puzzle is null)
        {
            return;
        }

        OptionalString(puzzle, "human", report);
        var grid = ReadGrid(puzzle, report);
        var words = ReadLegend(puzzle, report);
        // The comparisons index into the grid and trust the words' places, so they run only when
        // both parts were read whole. Otherwise one unreadable cell would set off misleading
        // follow-up messages.
        if (grid is not null && words is not null)
        {
            CheckWordsOnGrid(grid, words, report);
        }

        if (ring is not null && words is not null)
        {
            CheckRingSpellsWords(ring, words, report);
        }
    }

    // Ring letters and their counts; null when "charList" cannot be read.
    private static Dictionary<char, long>? ReadRing(JObject level, List<string> report)
    {
        var charList = RequiredObject(level, "charList", "the level", report);
        if (charList is null)
        {
            return null;
        }

        // Counts add up in 64 bits, so counts near int.MaxValue cannot overflow.
        var ring = new Dictionary<char, long>();
        var readable = true;
        foreach (var entry in charList.Properties())
        {
            if (!IsLowerCaseWord(entry.Name))
            {
                report.Add($"ring letter key \"{entry.Name}\" must be lower-case letters");
                readable = false;
            }

            if (!TryInt(entry.Value, out var count))
            {
                report.Add($"ring letter \"{entry.Name}\" must have a whole-number count, not {Describe(entry.Value)}");
                readable = false;
                continue;
            }

            // A count of zero or below puts nothing on the ring.
            foreach (var letter in count > 0 ? entry.Name : "")
            {
                ring[letter] = ring.GetValueOrDefault(letter) + count;
            }
        }

        var total = ring.Values.Sum();
        if (total < 2)
        {
            report.Add($"the ring has {total} letter{(total == 1 ? "" : "s")}; a level needs at least two");
        }

        if (LevelRules.RingTooLarge(total) is { } tooLarge)
        {
            report.Add(tooLarge);
        }

        return readable ? ring : null;
    }

    // The grid's cells (null where there is no cell); null when it cannot be read or has the wrong size.
    private static string?[][]? ReadGrid(JObject puzzle, List<string> report)
    {
        // Both sizes are read before either is judged, so a puzzle lacking "row" and "col" gets
        // both messages. Below, a size is compared with the grid only if its flag is still true,
        // which avoids complaints about a number already refused.
        var rowsOk = TryRequiredInt(puzzle, "row", report, out var rows);
        var colsOk = TryRequiredInt(puzzle, "col", report, out var cols);
        if (rowsOk && rows < 1)
        {
            report.Add($"\"row\" must be at least 1, not {rows}");
            rowsOk = false;
        }

        if (colsOk && cols < 1)
        {
            report.Add($"\"col\" must be at least 1, not {cols}");
            colsOk = false;
        }

        if (!puzzle.TryGetValue("grid", out var gridToken))
        {
            report.Add("the puzzle has no \"grid\"");
            return null;
        }

        if (gridToken is not JArray gridRows)
        {
            report.Add($"\"grid\" must be a list of rows, not {Describe(gridToken)}");
            return null;
        }

        var readable = rowsOk && colsOk;
        if (rowsOk && gridRows.Count != rows)
        {
            report.Add($"the grid has {gridRows.Count} rows; \"row\" says {rows}");
            readable = false;
        }

        // Sized by the rows present, not by "row", so the cells are still checked when the two
        // differ.
        var grid = new string?[gridRows.Count][];
        for (var r = 0; r < gridRows.Count; r++)
        {
            if (gridRows[r] is not JArray cells)
            {
                report.Add($"grid row {r} must be a list of cells, not {Describe(gridRows[r])}");
                readable = false;
                // This leaves grid[r] null. It never reaches a caller, because readable is now
                // false and the method returns null.
                continue;
            }

            if (colsOk && cells.Count != cols)
            {
                report.Add($"grid row {r} has {cells.Count} entries; \"col\" says {cols}");
                readable = false;
            }

            grid[r] = new string?[cells.Count];
            for (var k = 0; k < cells.Count; k++)
            {
                var cell = cells[k];
                if (cell.Type == JTokenType.Null)
                {
                    // The new array's entry is already null, which is how an empty cell is kept.
                    continue;
                }

                if (cell.Type != JTokenType.String || cell.Value<string>() is not { Length: 1 } letter || !IsLowerCaseWord(letter))
                {
                    report.Add($"grid cell at row {r}, column {k} must be null or one lower-case letter, not {Describe(cell)}");
                    readable = false;
                    continue;
                }

                grid[r][k] = letter;
            }
        }

        // A returned grid has at least one row and one column, and its rows are equally long. The
        // later checks rely on this when they take the width from grid[0].
        return readable ? grid : null;
    }

    /// <summary>
    /// A word with its first cell, counted from 0. Nothing here ties it to the grid: Row and Col
    /// may be negative or beyond it, so users of CellAt must check the bounds.
    /// </summary>
    private sealed record Word(string Text, string Direction, int Row, int Col)
    {
        /// <summary>
        /// Across words grow by column, the others by row: a down word from row 2, column 3 has its
        /// letter 2 at row 4, column 3.
        /// </summary>
        public (int Row, int Col) CellAt(int i) => Direction == Across ? (Row, Col + i) : (Row + i, Col);

        public override string ToString() => $"\"{Text}\" ({Direction} from row {Row}, column {Col})";
    }

    // The legend's words in document order; null when any entry cannot be read.
    private static List<Word>? ReadLegend(JObject puzzle, List<string> report)
    {
        var legend = RequiredObject(puzzle, "legend", "the puzzle", report);
        if (legend is null)
        {
            return null;
        }

        if (!legend.HasValues)
        {
            report.Add(LevelRules.EmptyLegend);
            return null;
        }

        var words = new List<Word>();
        var readable = true;
        foreach (var entry in legend.Properties())
        {
            var what = $"legend word \"{entry.Name}\"";
            if (!IsLowerCaseWord(entry.Name))
            {
                report.Add($"{what} must be lower-case letters");
                readable = false;
            }

            if (entry.Value is not JObject place)
            {
                report.Add(LevelRules.NoPlace(entry.Name, Describe(entry.Value)));
                readable = false;
                continue;
            }

            var direction = place.TryGetValue("direction", out var d) && d.Type == JTokenType.String ? d.Value<string>() : null;
            if (direction is not (Across or Down))
            {
                report.Add($"{what} must have \"direction\" \"across\" or \"down\", not {(d is null ? "none" : Describe(d))}");
                readable = false;
            }

            var rowOk = TryRequiredInt(place, "row", report, out var row, what);
            var colOk = TryRequiredInt(place, "col", report, out var col, what);
            if (direction is (Across or Down) && rowOk && colOk)
            {
                words.Add(new Word(entry.Name, direction, row, col));
            }
            else
            {
                readable = false;
            }
        }

        return readable ? words : null;
    }

    /// <summary>
    /// Needs the equal-length rows that ReadGrid ensures and words of at least one letter, which
    /// ReadLegend ensures. Walks the words cell by cell, then looks for letters no word has
    /// covered, then checks how words touch.
    /// </summary>
    private static void CheckWordsOnGrid(string?[][] grid, List<Word> words, List<string> report)
    {
        var rows = grid.Length;
        var cols = grid[0].Length;
        // The first word to reach each cell, against which later words on that cell are compared.
        var claimed = new Word?[rows, cols];
        var covered = new bool[rows, cols];
        foreach (var word in words)
        {
            for (var i = 0; i < word.Text.Length; i++)
            {
                var (r, k) = word.CellAt(i);
                var letter = word.Text[i].ToString();
                if (r < 0 || k < 0 || r >= rows || k >= cols)
                {
                    report.Add($"word {word} runs outside the {rows} x {cols} grid at row {r}, column {k}");
                    // One message per word is enough. The rest of the word is not marked as
                    // covered: a word starting at column -1 stops at once, so its letters inside
                    // the grid are also reported as belonging to no word unless another word
                    // covers them.
                    break;
                }

                // Marked before the letter is compared, so a cell with the wrong letter is
                // reported as a mismatch and not a second time as a stray.
                covered[r, k] = true;
                if (grid[r][k] is not { } cell)
                {
                    report.Add($"word {word} needs a cell at row {r}, column {k}, which is empty");
                }
                else if (cell != letter)
                {
                    report.Add($"word {word} needs \"{letter}\" at row {r}, column {k}, where the grid has \"{cell}\"");
                }

                // Compares the two words with each other, whatever the grid holds. With "cat"
                // across from row 0, column 0 and "dog" down from row 0, column 1, the shared cell
                // needs "a" and "d", so the words disagree.
                if (claimed[r, k] is { } other && other.Text[IndexIn(other, r, k)].ToString() != letter)
                {
                    report.Add($"words {other} and {word} cross at row {r}, column {k} but disagree: "
                        + $"\"{other.Text[IndexIn(other, r, k)]}\" and \"{letter}\"");
                }

                // The first word keeps the cell; overwriting it would change which word later
                // messages name.
                claimed[r, k] ??= word;
            }
        }

        for (var r = 0; r < rows; r++)
        {
            for (var k = 0; k < cols; k++)
            {
                if (grid[r][k] is { } cell && !covered[r, k])
                {
                    report.Add($"grid cell at row {r}, column {k} (\"{cell}\") belongs to no word");
                }
            }
        }

        CheckWordsTouchOnlyWhereTheyCross(grid, words, report);
    }

    /// <summary>
    /// The reverse of CellAt, valid only for a cell the word covers. An across word from column 2
    /// has its letter 3 at column 5, as 5 - 2 = 3.
    /// </summary>
    private static int IndexIn(Word word, int r, int k) => word.Direction == Across ? k - word.Col : r - word.Row;

    // Every run of two or more letters in a row or column must be exactly one word of the legend:
    // words side by side, or a word running into the end of another, make runs that are no word.
    private static void CheckWordsTouchOnlyWhereTheyCross(string?[][] grid, List<Word> words, List<string> report)
    {
        var rows = grid.Length;
        var cols = grid[0].Length;
        // Anything outside the grid counts as empty, so a word that starts or ends at the edge has
        // no neighbour there, and words lying outside can be looked up too.
        string? At(int r, int k) => r >= 0 && k >= 0 && r < rows && k < cols ? grid[r][k] : null;

        foreach (var word in words)
        {
            var (firstR, firstK) = word.CellAt(0);
            var (lastR, lastK) = word.CellAt(word.Text.Length - 1);
            var (dr, dk) = word.Direction == Across ? (0, 1) : (1, 0);
            // Looks one step back along the word's own direction. Letters beside the word are left
            // to the run check below, which sees them as runs in the other direction.
            if (At(firstR - dr, firstK - dk) is { } before)
            {
                report.Add($"word {word} runs into the letter \"{before}\" just before its start");
            }

            if (At(lastR + dr, lastK + dk) is { } after)
            {
                report.Add($"word {word} runs into the letter \"{after}\" just after its end");
            }
        }

        foreach (var direction in new[] { Across, Down })
        {
            CheckRunsAreWords(grid, words, direction, report);
        }
    }

    // Each cell's run is named by its first cell (row * cols + col); one pass marks the runs that hold a word
    // of the direction whole, another reports the other runs of two or more letters. Linear in the cells.
    private static void CheckRunsAreWords(string?[][] grid, List<Word> words, string direction, List<string> report)
    {
        var rows = grid.Length;
        var cols = grid[0].Length;
        var (dr, dk) = direction == Across ? (0, 1) : (1, 0);
        // Holds, per cell, the index of its run's first cell, or -1 for an empty cell. A first row
        // of c, a, empty, t, s gives 0, 0, -1, 3, 3 for the across direction.
        var runOf = new int[rows * cols];
        for (var r = 0; r < rows; r++)
        {
            for (var k = 0; k < cols; k++)
            {
                var here = r * cols + k;
                var (pr, pk) = (r - dr, k - dk);
                // Copies the run of the cell to the left or above, which is already filled in
                // because rows and columns are visited in rising order. Reversing either loop
                // would break that.
                runOf[here] = grid[r][k] is null ? -1
                    : pr >= 0 && pk >= 0 && grid[pr][pk] is not null ? runOf[pr * cols + pk]
                    : here;
            }
        }

        var holdsWord = new bool[rows * cols];
        foreach (var word in words.Where(w => w.Direction == direction))
        {
            var (firstR, firstK) = word.CellAt(0);
            var (lastR, lastK) = word.CellAt(word.Text.Length - 1);
            // Words running outside the grid still get here. Without this test a column equal to
            // cols would give the index of the next row's first cell: with 5 columns, row 0,
            // column 5 becomes 5, which is row 1, column 0.
            if (firstR < 0 || firstK < 0 || lastR < 0 || lastK < 0 || firstR >= rows || firstK >= cols || lastR >= rows || lastK >= cols)
            {
                continue;
            }

            var run = runOf[firstR * cols + firstK];
            // Equal runs at both ends prove that there is no empty cell between them, so the cells
            // in between need no look. Whether the letters match was checked in CheckWordsOnGrid.
            if (run >= 0 && run == runOf[lastR * cols + lastK])
            {
                holdsWord[run] = true;
            }
        }

        for (var r = 0; r < rows; r++)
        {
            for (var k = 0; k < cols; k++)
            {
                // Passes only the first cell of a run without a word. Empty cells hold -1 and
                // later cells hold a smaller index, so neither equals its own index and each run
                // is reported once at most.
                if (runOf[r * cols + k] != r * cols + k || holdsWord[r * cols + k])
                {
                    continue;
                }

                var text = new System.Text.StringBuilder();
                for (var (rr, kk) = (r, k); rr < rows && kk < cols && grid[rr][kk] is { } letter; (rr, kk) = (rr + dr, kk + dk))
                {
                    text.Append(letter);
                }

                // Runs that hold a word of their own direction are reported above when they are longer.
                if (text.Length >= 2)
                {
                    // A single letter is no run in this direction; it is usually part of a word
                    // crossing the other way. Two across words on neighbouring rows show up here
                    // as down runs of two or more letters.
                    report.Add($"the letters \"{text}\" {direction} from row {r}, column {k} are no word of the legend; "
                        + "words may touch only where they cross");
                }
            }
        }
    }

    /// <summary>
    /// Each word is tested alone against the full ring, so words do not use up each other's
    /// letters. "letter" needs two e and two t; a ring with one t gives one message for t. A letter
    /// missing from the ring counts as 0.
    /// </summary>
    private static void CheckRingSpellsWords(Dictionary<char, long> ring, List<Word> words, List<string> report)
    {
        foreach (var word in words)
        {
            foreach (var group in word.Text.GroupBy(c => c))
            {
                var has = ring.GetValueOrDefault(group.Key);
                if (group.Count() > has)
                {
                    report.Add($"the ring cannot spell \"{word.Text}\": it needs {group.Count()} x \"{group.Key}\" and has {has}");
                }
            }
        }
    }

    /// <summary>
    /// Accepts lower-case letters of any alphabet, not only a to z. The length test is needed
    /// because All is true for empty text.
    /// </summary>
    private static bool IsLowerCaseWord(string text) => text.Length > 0 && text.All(c => char.IsLetter(c) && char.IsLower(c));

    /// <summary>
    /// A missing key and a value of the wrong kind get different messages; a JSON null counts as
    /// the wrong kind. Returning null means the problem is already in the report.
    /// </summary>
    private static JObject? RequiredObject(JObject parent, string key, string owner, List<string> report)
    {
        if (!parent.TryGetValue(key, out var token))
        {
            report.Add($"{owner} has no \"{key}\"");
            return null;
        }

        if (token is not JObject found)
        {
            report.Add($"\"{key}\" must be a JSON object, not {Describe(token)}");
            return null;
        }

        return found;
    }

    /// <summary>
    /// On failure the value is 0 and the reason is reported, so callers must go by the result: 0 is
    /// also a proper row or column for a word.
    /// </summary>
    private static bool TryRequiredInt(JObject parent, string key, List<string> report, out int value, string owner = "the puzzle")
    {
        value = 0;
        if (!parent.TryGetValue(key, out var token))
        {
            report.Add($"{owner} has no \"{key}\"");
            return false;
        }

        if (!TryInt(token, out value))
        {
            report.Add($"\"{key}\" of {owner} must be a whole number, not {Describe(token)}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// JSON integers arrive as long, or as a larger type when they do not fit one, which the
    /// pattern refuses. So 3000000000 fails the range test, and 3.0 fails because it is read as a
    /// float. The cast cannot lose digits after these tests.
    /// </summary>
    private static bool TryInt(JToken token, out int value)
    {
        value = 0;
        if (token is JValue { Type: JTokenType.Integer, Value: long number } && number is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)number;
            return true;
        }

        return false;
    }

    /// <summary>
    /// A missing key is fine, but an explicit null is reported, unlike in the two text checks
    /// below.
    /// </summary>
    private static void OptionalInt(JObject parent, string key, List<string> report)
    {
        if (parent.TryGetValue(key, out var token) && !TryInt(token, out _))
        {
            report.Add($"\"{key}\" must be a whole number, not {Describe(token)}");
        }
    }

    private static void OptionalString(JObject parent, string key, List<string> report)
    {
        if (parent.TryGetValue(key, out var token) && token.Type is not (JTokenType.String or JTokenType.Null))
        {
            report.Add($"\"{key}\" must be text, not {Describe(token)}");
        }
    }

    /// <summary>
    /// Null is accepted both for the list and for entries in it. One message covers the whole list,
    /// however many entries are wrong.
    /// </summary>
    private static void OptionalStringList(JObject parent, string key, List<string> report)
    {
        if (!parent.TryGetValue(key, out var token) || token.Type == JTokenType.Null)
        {
            return;
        }

        if (token is not JArray list || list.Any(t => t.Type is not (JTokenType.String or JTokenType.Null)))
        {
            report.Add($"\"{key}\" must be a list of texts, not {Describe(token)}");
        }
    }

    /// <summary>
    /// Names the kind and shows the value as JSON, so text keeps its quotes: the number 3.5 becomes
    /// "float 3.5" and the word cat becomes "the text "cat"".
    /// </summary>
    private static string Describe(JToken token)
    {
        var text = Shortened(token);

        return token.Type switch
        {
            JTokenType.Null => "null",
            JTokenType.Object => $"an object {text}",
            JTokenType.Array => $"a list {text}",
            JTokenType.String => $"the text {text}",
            _ => $"{token.Type.ToString().ToLowerInvariant()} {text}",
        };
    }

    // At most 40 characters of the token's JSON; a large token is never written out whole.
    private static string Shortened(JToken token)
    {
        // One character more than is shown, so text of exactly 40 can be told from longer text.
        // Text of 40 is returned whole; at 41 it is cut to 37 plus three dots, again 40.
        using var writer = new BoundedWriter(41);
        try
        {
            token.WriteTo(new JsonTextWriter(writer) { Formatting = Formatting.None });
        }
        catch (BoundedWriter.FullException)
        {
        }

        var text = writer.ToString();
        return text.Length > 40 ? text[..37] + "..." : text;
    }

    /// <summary>
    /// A text writer that stops the JSON writer by throwing once it is full. What was written
    /// before stays in the builder, and Shortened catches the exception and uses that part.
    /// </summary>
    private sealed class BoundedWriter(int capacity) : StringWriter(System.Globalization.CultureInfo.InvariantCulture)
    {
        public sealed class FullException : Exception;

        public override void Write(char value)
        {
            if (GetStringBuilder().Length >= capacity)
            {
                throw new FullException();
            }

            base.Write(value);
        }

        /// <summary>
        /// This overload and the next pass their characters one by one to Write(char), where the
        /// limit is tested. The base versions would append the whole block and go past it.
        /// </summary>
        public override void Write(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++)
            {
                Write(buffer[index + i]);
            }
        }

        public override void Write(string? value)
        {
            foreach (var c in value ?? "")
            {
                Write(c);
            }
        }
    }
}
