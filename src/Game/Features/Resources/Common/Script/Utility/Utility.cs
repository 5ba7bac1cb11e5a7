using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

/// <summary>Screen, colour, number and list helpers.</summary>
public class Utility
{
    /// <summary>The point of the canvas's surface under a screen point.</summary>
    public static Vector2 GetScreenToWorldPosition(Canvas canvas, Vector3 position)
    {
        canvas.Node.ScreenPointToLocalPoint(new Vector2(position.X, position.Y), out var local);
        return local;
    }

    /// <summary>Moves the elements of the input into a new list in random order; the input ends empty.</summary>
    public static List<E> ShuffleList<E>(List<E> inputList)
    {
        var random = new Random();
        var result = new List<E>(inputList.Count);
        while (inputList.Count > 0)
        {
            var index = random.Next(inputList.Count);
            result.Add(inputList[index]);
            inputList.RemoveAt(index);
        }
        return result;
    }

    /// <summary>Colour of "RRGGBB" or "RRGGBBAA", with any "#" and "0x" removed.</summary>
    public static Color HexToColor(string hex)
    {
        hex = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        var a = hex.Length == 8 ? IUtils.HexByte(hex, 6) : (byte)255;
        return Color.FromBytes(IUtils.HexByte(hex, 0), IUtils.HexByte(hex, 2), IUtils.HexByte(hex, 4), a);
    }

    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
            To8(color.R), To8(color.G), To8(color.B), To8(color.A));

    private static byte To8(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public static string ChangeThousandsSeparator(int myScore) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", myScore);

    public static Sprite? GetItemSprite(Sprite[] sprites, string name) => sprites.FirstOrDefault(s => s.Name == name);

    public static bool CheckInternet => AppInfo.InternetReachable;
}
