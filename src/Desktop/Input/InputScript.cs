using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Input;

public enum ScriptAction
{
    Press,
    Move,
    Release,
    Key,
    Text,
    Scroll,
    Screenshot,
}

/// <summary>One scripted input: at frame <see cref="Frame"/> (counted from 1), in window pixels from the top-left.</summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2? Position = null, Key Key = Key.None,
    string? Text = null, float Amount = 0);

/// <summary>
/// Scripted input for tests and tools. One event a line, "FRAME ACTION ARGS"; events of one frame run in file order:
/// <code>
/// # comment
/// 30 press 270 480      pointer down at window pixel (270, 480), y counted from the top
/// 31 move 300 480
/// 32 release 300 480    (the position is optional)
/// 40 key Enter          any engine Key name: Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab
/// 41 text hello world   typed characters (the rest of the line)
/// 50 scroll -1          mouse wheel steps
/// 60 screenshot a.png   a PNG of what frame 60 draws (the rest of the line is the path)
/// </code>
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The last frame with an event.</summary>
    public int LastFrame => Events.Count == 0 ? 0 : Events.Max(e => e.Frame);

    /// <summary>The paths of the screenshots asked for at frame <paramref name="frame"/>.</summary>
    public IEnumerable<string> ScreenshotsAt(int frame) =>
        Events.Where(e => e.Frame == frame && e.Action == ScriptAction.Screenshot).Select(e => e.Text!);

    /// <exception cref="Options.FileTooLargeException">The file holds more than <see cref="Options.BoundedFile.InputScriptLimit"/>.</exception>
    public static InputScript Load(string path) => Parse(Options.BoundedFile.ReadText(path, Options.BoundedFile.InputScriptLimit), path);

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                events.Add(ParseLine(line));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}, line {i + 1}: {e.Message}", e);
            }
        }
        // Stable: events of the same frame keep their order.
        return new InputScript([.. events.OrderBy(e => e.Frame)]);
    }

    private static ScriptEvent ParseLine(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException($"expected \"FRAME ACTION ...\", got \"{line}\".");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new FormatException($"\"{parts[0]}\" is not a frame number (1 or more).");
        var rest = parts.Length > 2 ? parts[2] : "";
        var action = parts[1].ToLowerInvariant();
        switch (action)
        {
            case "press":
            case "move":
                return new ScriptEvent(frame, action == "press" ? ScriptAction.Press : ScriptAction.Move, ParsePoint(rest, required: true));
            case "release":
                return new ScriptEvent(frame, ScriptAction.Release, ParsePoint(rest, required: false));
            case "key":
                if (!Enum.TryParse<Key>(rest.Trim(), ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
                    throw new FormatException($"unknown key \"{rest.Trim()}\".");
                return new ScriptEvent(frame, ScriptAction.Key, Key: key);
            case "text":
                return new ScriptEvent(frame, ScriptAction.Text, Text: RestOfLine(line, parts[1]));
            case "screenshot":
                var path = RestOfLine(line, parts[1]).Trim();
                if (path.Length == 0) throw new FormatException("expected a file path after \"screenshot\".");
                return new ScriptEvent(frame, ScriptAction.Screenshot, Text: path);
            case "scroll":
                if (!float.TryParse(rest.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
                    throw new FormatException($"\"{rest.Trim()}\" is not a scroll amount.");
                return new ScriptEvent(frame, ScriptAction.Scroll, Amount: amount);
            default:
                throw new FormatException($"unknown action \"{parts[1]}\" (press, move, release, key, text, scroll, screenshot).");
        }
    }

    // Everything after the action, as written (one separating space dropped).
    private static string RestOfLine(string line, string action)
    {
        var at = line.IndexOf(action, StringComparison.Ordinal) + action.Length;
        return at < line.Length ? line[(at + 1)..] : "";
    }

    private static Vector2? ParsePoint(string text, bool required)
    {
        var xy = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length == 0 && !required) return null;
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            throw new FormatException($"expected \"X Y\" in window pixels, got \"{text}\".");
        return new Vector2(x, y);
    }
}
