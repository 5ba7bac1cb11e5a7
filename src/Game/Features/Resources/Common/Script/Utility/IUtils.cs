using System.Globalization;
using Quenzel.Engine;

/// <summary>Helpers shared by the game and the pop-ups.</summary>
public class IUtils
{
    private const string RandomChars = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>Attaches child under parent, keeping the child's local position and scale.</summary>
    public static void setParent(Node child, Node parent)
    {
        var position = child.LocalPosition;
        var scale = child.LocalScale;
        child.SetParent(parent, true);
        child.LocalPosition = position;
        child.LocalScale = scale;
    }

    public static float calcDistance(float x1, float y1, float x2, float y2) =>
        (float)Math.Sqrt(Math.Pow(Math.Abs(x1 - x2), 2) + Math.Pow(Math.Abs(y1 - y2), 2));

    /// <summary>"HH:mm:ss" (hours not limited) or, with mmss, "mm:ss" of a time in milliseconds.</summary>
    public static string formatHHmmss(int msTime, bool mmss)
    {
        var h = msTime / 3600000;
        var m = msTime / 60000 % 60;
        var s = msTime / 1000 % 60;
        return mmss
            ? convertNum(m) + ":" + convertNum(s)
            : convertNum(h) + ":" + convertNum(m) + ":" + convertNum(s);
    }

    private static string convertNum(int num) =>
        num < 10 ? "0" + num.ToString(CultureInfo.InvariantCulture) : num.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole milliseconds since 1970-01-01 UTC.</summary>
    public static double getMillisecondTimestamp()
    {
        var utc = Time.Provider.GetLocalNow().UtcDateTime;
        return (utc.Ticks - 621355968000000000L) / 10000;
    }

    /// <summary>Colour of a "#RRGGBB" text; alpha is always 1.</summary>
    public static Color formatHEXColor(string hex)
    {
        var digits = hex.Length > 0 ? hex[1..] : hex;
        return new Color(
            HexByte(digits, 0) / 255f,
            HexByte(digits, 2) / 255f,
            HexByte(digits, 4) / 255f,
            255 / 255f);
    }

    // Too short a text is a parse failure like a bad digit, not an index fault; a blank is no hex digit.
    internal static byte HexByte(string digits, int start) =>
        digits.Length >= start + 2
            ? byte.Parse(digits.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)
            : throw new FormatException("\"" + digits + "\" is too short for a hex colour.");

    /// <summary>Adds a click listener to the node's button, adding the button when it has none.</summary>
    public static void bindClickEvent(Node node, Action action)
    {
        var button = node.GetComponent<Button>() ?? node.AddComponent<Button>();
        button.OnClick.AddListener(action);
    }

    public static string getRandomString(int length)
    {
        var random = new Random();
        var chars = new char[Math.Max(0, length)];
        for (var i = 0; i < chars.Length; i++) chars[i] = RandomChars[random.Next(RandomChars.Length)];
        return new string(chars);
    }

    /// <summary>A uniform integer from min to max, both included.</summary>
    public static int getRandomNumber(int min, int max) => (int)new Random().NextInt64(min, (long)max + 1);

    /// <summary>A new list with the elements in random order; the input is unchanged.</summary>
    public static List<T> ListRandomSort<T>(List<T> list)
    {
        var random = new Random();
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Insert(random.Next(result.Count + 1), item);
        return result;
    }
}
