using Newtonsoft.Json;

/// <summary>
/// Reads the level file's JSON for both the level checker and the level catalogue, so the two agree on what a
/// file says: comments are skipped everywhere, also where the serialiser skips a member the game does not read.
/// </summary>
public sealed class LevelFileReader : JsonTextReader
{
    // Texts stay texts: a value that looks like a date is read as written, as the serialiser reads it into a text.
    public LevelFileReader(string text) : base(new StringReader(text)) => DateParseHandling = DateParseHandling.None;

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
        if (Read()) throw JsonReaderErrorAt($"text after the level file's object ({TokenType})");
    }

    private JsonReaderException JsonReaderErrorAt(string message) =>
        new($"{message}, line {LineNumber}, position {LinePosition}.", Path, LineNumber, LinePosition, null);
}
