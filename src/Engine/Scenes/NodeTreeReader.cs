/*
 * Parses scene and template JSON into detached node trees in two passes. ReadNode builds the nodes
 * recursively, sets their rectangles and creates components with default members, queuing each
 * component with its JSON. SetMembers then works through the queue and has a ValueReader convert
 * the values, which calls back here to resolve node paths and to build errors. The list of roots
 * must be complete before that second pass, since paths are looked up in it. A reader instance
 * serves one text, and the faults it detects end the read with a SceneFileException.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Engine;

/// <summary>
/// Builds detached node trees from the JSON of a scene file ({"nodes": [...]}) or a template file (one node).
/// Nodes and components are made first, member values are set second, so references may point forward.
/// </summary>
internal sealed class NodeTreeReader
{
    /// <summary>
    /// Serves both the unknown-key check in ReadNode and the template test in LooksLikeTemplate. A
    /// key that ReadNode learns to read must be listed here too, or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> NodeKeys =
    [
        "name", "active", "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition",
        "offsetMin", "offsetMax", "scale", "rotation", "components", "children",
    ];

    private readonly string file;
    /// <summary>
    /// Decides where paths start: in a template below the root, in a scene with the root's own
    /// name.
    /// </summary>
    private readonly bool isTemplate;
    private readonly List<Node> roots = [];
    /// <summary>
    /// Components waiting for their members, in creation order. NodePath is kept for error
    /// messages.
    /// </summary>
    private readonly List<(Component Component, JObject Data, string NodePath)> pending = [];

    private NodeTreeReader(string file, bool isTemplate)
    {
        this.file = file;
        this.isTemplate = isTemplate;
    }

    public static IReadOnlyList<Node> ReadScene(string json, string file)
    {
        var reader = new NodeTreeReader(file, isTemplate: false);
        var top = reader.Parse(json) as JObject ?? throw reader.Fail("", "a scene file is a JSON object {\"nodes\": [...]}", null);
        // Checked before the array itself, so a misspelt "nodes" is reported as an unknown key
        // with its line and not merely as missing.
        foreach (var p in top.Properties())
            if (p.Name != "nodes") throw reader.Fail("", $"unknown key \"{p.Name}\" in a scene file", p);
        if (top["nodes"] is not JArray nodes) throw reader.Fail("", "a scene file needs a \"nodes\" array", top);
        foreach (var item in nodes) reader.roots.Add(reader.ReadNode(item, null, ""));
        // Runs after the last root is read, so a component in the first root can refer to a node
        // in the last.
        reader.SetMembers();
        return reader.roots;
    }

    public static Node ReadTemplate(string json, string file)
    {
        var reader = new NodeTreeReader(file, isTemplate: true);
        var top = reader.Parse(json);
        // The root must be in the list before SetMembers, because ResolveNode starts from
        // roots[0].
        reader.roots.Add(reader.ReadNode(top, null, ""));
        reader.SetMembers();
        return reader.roots[0];
    }

    /// <summary>True when the JSON text is a single node object (a template rather than other data).</summary>
    public static bool LooksLikeTemplate(JToken token) =>
        token is JObject o && o["name"] is JValue { Type: JTokenType.String } && o.Properties().All(p => NodeKeys.Contains(p.Name));

    internal static JToken ParseJson(string json)
    {
        // With date parsing on, a text that looks like a date would become a date token and fail
        // the checks for text.
        using var text = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        var token = JToken.ReadFrom(text, new JsonLoadSettings
        {
            DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
            CommentHandling = CommentHandling.Ignore,
            LineInfoHandling = LineInfoHandling.Load,
        });
        // ReadFrom stops after the first value, so without this check a second value behind it
        // would go unnoticed.
        if (!text.OnlyCommentsFollow())
            throw new JsonReaderException($"Additional text after the JSON value, line {text.LineNumber}.");
        return token;
    }

    private JToken Parse(string json)
    {
        try
        {
            return ParseJson(json);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, "", "not valid JSON: " + e.Message, 0, e);
        }
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, which lets it stand in a ?? throw
    /// expression. Without a token or line information the line is 0, and the message then omits
    /// it.
    /// </summary>
    internal SceneFileException Fail(string nodePath, string detail, JToken? at, Exception? inner = null) =>
        new(file, nodePath, detail, at is IJsonLineInfo li && li.HasLineInfo() ? li.LineNumber : 0, inner);

    /// <summary>
    /// Reads one node and, by recursion, its children. The parent is passed to the Node
    /// constructor; a null parent makes a detached root.
    /// </summary>
    private Node ReadNode(JToken token, Node? parent, string parentPath)
    {
        if (token is not JObject o) throw Fail(parentPath, "a node is a JSON object", token);
        if (o["name"] is not JValue { Type: JTokenType.String } nameToken) throw Fail(parentPath, "a node needs a \"name\" text", o);
        var name = (string)nameToken!;
        // In a scene, root "Lobby" with child "Panel" gives "Lobby/Panel". In a template the
        // root's path is empty, so the same child is just "Panel". The parent test is needed
        // because children of a template root also receive an empty parentPath.
        var path = parentPath.Length == 0 && isTemplate && parent is null ? "" : Join(parentPath, name);
        // A template root has no path, so messages use its name.
        var shown = path.Length == 0 ? name : path;
        foreach (var p in o.Properties())
            if (!NodeKeys.Contains(p.Name)) throw Fail(shown, $"unknown node key \"{p.Name}\"", p);

        var node = parent is null ? new Node(name, (Scene?)null) : new Node(name, parent);
        if (o["active"] is { } active)
        {
            if (active.Type != JTokenType.Boolean) throw Fail(shown, "\"active\" must be true or false", active);
            node.SetActive((bool)active);
        }
        // An absent key passes the node's current value back in, which leaves the constructor's
        // default in place.
        node.AnchorMin = Vector2Of(o, "anchorMin", node.AnchorMin, shown);
        node.AnchorMax = Vector2Of(o, "anchorMax", node.AnchorMax, shown);
        node.Pivot = Vector2Of(o, "pivot", node.Pivot, shown);
        node.SizeDelta = Vector2Of(o, "sizeDelta", node.SizeDelta, shown);
        node.AnchoredPosition = Vector2Of(o, "anchoredPosition", node.AnchoredPosition, shown);
        // Assigned after the anchors, size and position, and skipped when absent, because the
        // fallback of zero would otherwise overwrite what those keys gave.
        if (o["offsetMin"] is not null) node.OffsetMin = Vector2Of(o, "offsetMin", default, shown);
        if (o["offsetMax"] is not null) node.OffsetMax = Vector2Of(o, "offsetMax", default, shown);
        if (o["scale"] is { } scale) node.LocalScale = (Vector3)ConvertPlain(scale, typeof(Vector3), shown, "scale");
        if (o["rotation"] is { } rotation) node.Rotation = (float)ConvertPlain(rotation, typeof(float), shown, "rotation");

        if (o["components"] is { } comps)
        {
            if (comps is not JArray list) throw Fail(shown, "\"components\" must be an array", comps);
            foreach (var item in list) ReadComponent(node, item, shown);
        }
        if (o["children"] is { } kids)
        {
            if (kids is not JArray list) throw Fail(shown, "\"children\" must be an array", kids);
            foreach (var item in list) ReadNode(item, node, path);
        }
        return node;
    }

    private void ReadComponent(Node node, JToken token, string nodePath)
    {
        if (token is not JObject o || o["type"] is not JValue { Type: JTokenType.String } typeToken)
            throw Fail(nodePath, "a component is a JSON object with a \"type\" text", token);
        Type type;
        try
        {
            type = ComponentTypes.Find((string)typeToken!);
        }
        catch (KeyNotFoundException e)
        {
            throw Fail(nodePath, e.Message, typeToken);
        }
        Component component;
        try
        {
            // Needs a public parameterless constructor. When the constructor itself throws,
            // reflection wraps the exception, so the message is taken from the inner one.
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            throw Fail(nodePath, $"component {type.Name} cannot be created: {(e.InnerException ?? e).Message}", typeToken, e);
        }
        // Not activated, since its members are still unset until SetMembers runs.
        node.AddComponent(component, activate: false);
        pending.Add((component, o, nodePath));
    }

    private void SetMembers()
    {
        foreach (var (component, data, nodePath) in pending)
        {
            var type = component.GetType();
            var values = new ValueReader(this, nodePath);
            foreach (var p in data.Properties())
            {
                // Already used by ReadComponent to choose the class, so it is not looked up as a
                // member.
                if (p.Name == "type") continue;
                var member = SavedMembers.Find(type, p.Name)
                             ?? throw Fail(nodePath, $"{type.Name} has no saved field \"{p.Name}\"", p);
                var value = values.Convert(p.Value, member.Type, $"{type.Name}.{member.Name}");
                // Covers the assignment alone; conversion faults are already SceneFileExceptions
                // with a more exact position.
                try
                {
                    member.SetValue(component, value);
                }
                catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException or InvalidOperationException)
                {
                    throw Fail(nodePath, $"{type.Name}.{member.Name} cannot be set: {(e.InnerException ?? e).Message}", p, e);
                }
            }
        }
    }

    /// <summary>The node at a path from the file's root; in a scene file the first step names a root node.</summary>
    internal Node? ResolveNode(string path)
    {
        // Empty steps are dropped, so "Lobby//Panel" counts as two steps. In a scene
        // "Lobby/Panel/Title" picks the root "Lobby" and searches it for "Panel/Title". If several
        // roots share the name, the first wins; an empty scene path gives null.
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (isTemplate) return roots[0].Find(path);
        if (steps.Length == 0) return null;
        var root = roots.FirstOrDefault(r => r.Name == steps[0]);
        return steps.Length == 1 ? root : root?.Find(string.Join('/', steps.Skip(1)));
    }

    /// <summary>
    /// An explicit JSON null counts as present, so it reaches the converter and is refused there.
    /// </summary>
    private Vector2 Vector2Of(JObject o, string key, Vector2 fallback, string nodePath) =>
        o[key] is { } t ? (Vector2)ConvertPlain(t, typeof(Vector2), nodePath, key) : fallback;

    /// <summary>
    /// The types passed here are non-nullable structs, for which Convert refuses a JSON null, so
    /// the result is not null.
    /// </summary>
    private object ConvertPlain(JToken token, Type type, string nodePath, string what) =>
        new ValueReader(this, nodePath).Convert(token, type, what)!;

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
