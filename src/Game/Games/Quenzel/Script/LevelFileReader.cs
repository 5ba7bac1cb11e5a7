using Newtonsoft.Json;
using Quenzel.Engine;

/// <summary>
/// Reads the level file's JSON for both the level checker and the level catalogue, so the two agree on what a
/// file says: comments are skipped everywhere, also where the serialiser skips a member the game does not read.
/// </summary>
public sealed class LevelFileReader : JsonTextReader
{
    private static int opened;

    static LevelFileReader() => StaticReset.Register(() => Interlocked.Exchange(ref opened, 0));

    // Texts stay texts: a value that looks like a date is read as written, as the serialiser reads it into a text.
    public LevelFileReader(string text) : base(new StringReader(text))
    {
        DateParseHandling = DateParseHandling.None;
        Interlocked.Increment(ref opened);
    }

    /// <summary>How many level file texts have been opened for reading (each one parse) since the last static reset.</summary>
    public static int Opened => Volatile.Read(ref opened);

    public override bool Read()
    {
        while (base.Read())
        {
            if (TokenType != JsonToken.Comment) return true;
        }
        return false;
    }

    /// <summary>Fails unless nothing but comments follows the value just read.</summary>
    public void EnsureEnd()
    {
        if (Read()) throw ErrorAt($"text after the level file's object ({TokenType})");
    }

    /// <summary>A reader's error with <paramref name="message"/> at the current place.</summary>
    public JsonReaderException ErrorAt(string message) =>
        new($"{message}, line {LineNumber}, position {LinePosition}.", Path, LineNumber, LinePosition, null);
}
