/*
 * Supplies components and plain data for the scene file tests, which name these types and members
 * in JSON and then read them back. The members cover values, collections, nested data, references
 * to nodes and components, assets, and members that files may not set.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.SceneFiles;

public enum FixtureMode
{
    /// <summary>
    /// The default value, so a test has to use Busy to show that the mode was read.
    /// </summary>
    Idle,
    Busy,
}

/// <summary>Plain data held by a component, copied deeply.</summary>
public sealed class FixtureItem
{
    public string Id = "";
    public int Count;
    public List<int> Values = [];
    public Node? Target;
}

/// <summary>A component with one member of every kind the files and clones handle.</summary>
public sealed class FixturePanel : Component
{
    /// <summary>
    /// Shared by all panels and never emptied here: a test must clear it before counting calls.
    /// </summary>
    public static readonly List<string> Calls = [];

    public int Count;
    public float Speed;
    public string Title = "";
    public bool Flag;
    public FixtureMode Mode;
    public Vector2 Offset;
    public Vector3 Spin;
    public Color Tint = Color.White;
    public List<string> Words = [];
    public int[] Numbers = [];
    public Dictionary<string, int> Table = [];
    public FixtureItem? Item;
    public Node? Inner;
    public Label? Caption;
    public Sprite? Icon;
    public AudioClip? Sound;
    public Node? Template;
    /// <summary>
    /// A delegate has no form in a file, so naming it there is a fault.
    /// </summary>
    public Action? Callback;

    /// <summary>
    /// The attribute opens a private field to files, under its exact name "hidden".
    /// </summary>
    [Saved] private int hidden;
    private int notSaved;

    public int Hidden => hidden;
    public int Unsaved => notSaved;

    /// <summary>
    /// Public, yet the attribute makes files that name it fail.
    /// </summary>
    [NotSaved] public int RunTime;

    public void SetPrivate(int saved, int unsaved)
    {
        hidden = saved;
        notSaved = unsaved;
    }

    public override void SetUp() => Calls.Add(Node.Name + ".setup");
    public override void OnEnable() => Calls.Add(Node.Name + ".enable");
}

/// <summary>Collections declared by interface over value types, which files cannot fill.</summary>
public sealed class FixtureSeries : Component
{
    public IReadOnlyList<int> Scores = [];
    public IReadOnlyDictionary<string, float> Weights = new Dictionary<string, float>();
    public IEnumerable<Vector2> Points = [];
}
