/*
 * Carries a scene through a text file, one line of 25 fields per step. Save and Load agree on the
 * fields by position alone, so a field added, removed or moved in one must change in the other,
 * and files saved earlier stop matching. Numbers use the invariant culture both ways, so the
 * machine's decimal sign has no effect. Strings are escaped so that a tab or newline inside them
 * cannot split a field or a line.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quenzel.DesktopBench;

/// <summary>
/// Saved as its number, so reordering members or inserting one before the end changes what existing
/// scene files mean.
/// </summary>
internal enum BareKind
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    Texture,
    Text,
    PushClip,
    PopClip,
}

/// <summary>
/// One step of a scene as a bare program would hold it: window-space placement (a y-down local box under a
/// matrix), colour bytes, and what to draw. No engine type, so the bare program loads none of the engine.
/// </summary>
internal struct BareCommand
{
    public BareKind Kind;
    public Matrix3x2 Transform;
    public float X, Y, Width, Height;
    public byte R, G, B, A;
    public float Roundness;
    public float Outline;
    public string? Path;
    /// <summary>
    /// The source area within the texture, in pixels, as DrawTexturePro takes it.
    /// </summary>
    public float U, V, RegionWidth, RegionHeight;
    public string? Text;
    public float FontSize;
    /// <summary>
    /// 0 to 8, row by row: 5 is the middle row's right column (5 % 3 = 2, 5 / 3 = 1).
    /// </summary>
    public int Align;
}

/// <summary>A scene's steps in drawing order, kept in a plain text file (one step a line, tab-separated).</summary>
internal static class BareScene
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Save(string path, IReadOnlyList<BareCommand> commands)
    {
        var sb = new StringBuilder();
        foreach (var c in commands)
        {
            var m = c.Transform;
            sb.AppendJoin('\t', [
                ((int)c.Kind).ToString(Inv), F(m.M11), F(m.M12), F(m.M21), F(m.M22), F(m.M31), F(m.M32),
                F(c.X), F(c.Y), F(c.Width), F(c.Height), c.R.ToString(Inv), c.G.ToString(Inv), c.B.ToString(Inv), c.A.ToString(Inv),
                F(c.Roundness), F(c.Outline), Escape(c.Path), F(c.U), F(c.V), F(c.RegionWidth), F(c.RegionHeight),
                Escape(c.Text), F(c.FontSize), c.Align.ToString(Inv)]);
            sb.Append('\n');
        }
        File.WriteAllText(path, sb.ToString());
    }

    public static List<BareCommand> Load(string path)
    {
        var list = new List<BareCommand>();
        foreach (var line in File.ReadAllLines(path))
        {
            // Only empty lines are passed over; a missing field or a bad number throws.
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            float P(int i) => float.Parse(f[i], Inv);
            byte B(int i) => byte.Parse(f[i], Inv);
            list.Add(new BareCommand
            {
                Kind = (BareKind)int.Parse(f[0], Inv),
                Transform = new Matrix3x2(P(1), P(2), P(3), P(4), P(5), P(6)),
                X = P(7),
                Y = P(8),
                Width = P(9),
                Height = P(10),
                R = B(11),
                G = B(12),
                B = B(13),
                A = B(14),
                Roundness = P(15),
                Outline = P(16),
                Path = Unescape(f[17]),
                U = P(18),
                V = P(19),
                RegionWidth = P(20),
                RegionHeight = P(21),
                Text = Unescape(f[22]),
                FontSize = P(23),
                Align = int.Parse(f[24], Inv),
            });
        }
        return list;
    }

    /// <summary>
    /// The round-trip format, so that Load parses back the same float.
    /// </summary>
    private static string F(float v) => v.ToString("R", Inv);

    /// <summary>
    /// Backslashes are doubled first, or the ones added for tab and newline would be doubled too.
    /// That doubling also keeps a real string from ever producing the null marker; an empty string
    /// is an empty field.
    /// </summary>
    private static string Escape(string? s) => s is null ? "\\0" : s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n");

    private static string? Unescape(string s)
    {
        if (s == "\\0") return null;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 == s.Length)
            {
                sb.Append(s[i]);
                continue;
            }
            // The index moves onto the escaped character before an arm is chosen, so s[i] in the
            // default arm is that character: two backslashes give one.
            sb.Append(s[++i] switch { 't' => '\t', 'n' => '\n', _ => s[i] });
        }
        return sb.ToString();
    }
}
