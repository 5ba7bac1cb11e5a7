using Newtonsoft.Json;

namespace Quenzel.Engine;

/// <summary>The check that a JSON text holds one value and nothing after it.</summary>
public static class JsonTail
{
    /// <summary>
    /// Reads on past the value just loaded; false when anything but comments follows (the reader then stands
    /// on that token).
    /// </summary>
    public static bool OnlyCommentsFollow(this JsonReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
                return false;
        }
        return true;
    }
}
