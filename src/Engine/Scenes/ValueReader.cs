/*
 * Converts parsed JSON tokens to typed values, with Convert as both the entry point and the centre
 * of the recursion. It picks a branch by the requested type, and the array, list, dictionary and
 * plain object readers call it again for what they contain. Each level extends the what text,
 * giving paths such as items[2].color, so a fault names the exact spot. Node references are
 * resolved through the NodeTreeReader, so the nodes and components they name must exist before the
 * value is converted. A mismatch is thrown as a SceneFileException carrying the node path and the
 * token.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Quenzel.Engine;

/// <summary>Turns one JSON value of a scene or template file into a member value of the requested type.</summary>
internal sealed class ValueReader
{
    // Asset references: {"sprite": "Common/Img/icons/coin"} and the like.
    private static readonly (string Key, Type Type)[] AssetKeys =
    [
        ("sprite", typeof(Sprite)), ("texture", typeof(Texture)), ("clip", typeof(AudioClip)),
        ("text", typeof(TextAsset)), ("template", typeof(Node)),
    ];

    private readonly NodeTreeReader file;
    /// <summary>
    /// Used only to say in faults which node the value belongs to; node references are not resolved
    /// relative to it.
    /// </summary>
    private readonly string nodePath;

    public ValueReader(NodeTreeReader file, string nodePath)
    {
        this.file = file;
        this.nodePath = nodePath;
    }

    /// <summary>
    /// The tests run from specific to general, and the first match decides. The type must match the
    /// token strictly: the number 5 is refused for a string member, and the text "5" for an int.
    /// </summary>
    public object? Convert(JToken token, Type type, string what)
    {
        // For int? this gives int, and for int or a class it gives null. JSON null is therefore
        // accepted for classes and nullable structs and refused for plain structs.
        var underlying = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            if (!type.IsValueType || underlying is not null) return null;
            throw Fail(what, $"null is not a {type.Name}", token);
        }
        type = underlying ?? type;

        if (type == typeof(string)) return token.Type == JTokenType.String ? (string?)token : throw Expected(what, "a text", token);
        if (type == typeof(bool)) return token.Type == JTokenType.Boolean ? (bool)token : throw Expected(what, "true or false", token);
        if (type == typeof(char))
            return token is JValue { Type: JTokenType.String, Value: string { Length: 1 } s } ? s[0] : throw Expected(what, "a one-character text", token);
        if (type.IsEnum) return EnumOf(token, type, what);
        if (IsNumber(type)) return NumberOf(token, type, what);
        if (type == typeof(Vector2)) return ToVector2(Floats(token, 2, 2, what));
        // The third number is optional: [1, 2] becomes (1, 2, 0).
        if (type == typeof(Vector3)) return ToVector3(Floats(token, 2, 3, what));
        if (type == typeof(Vector4)) return ToVector4(Floats(token, 4, 4, what));
        if (type == typeof(RectF)) return ToRect(Floats(token, 4, 4, what));
        if (type == typeof(Color)) return ColorOf(token, what);
        // Only a JSON object can be a reference. A bare text given for a Sprite member passes this
        // line, matches none of the later tests and ends in the final fault.
        if (token is JObject reference && (typeof(EngineObject).IsAssignableFrom(type) || IsAsset(type)))
            return ReferenceOf(reference, type, what);
        if (type.IsArray && type.GetArrayRank() == 1) return ArrayOf(token, type, what);
        if (ListElementType(type) is { } element) return ListOf(token, type, element, what);
        if (DictionaryValueType(type) is { } valueType) return DictionaryOf(token, type, valueType, what);
        if (IsPlainData(type)) return PlainOf(token, type, what);
        throw Fail(what, $"values of type {type.Name} cannot be written in a file", token);
    }

    private SceneFileException Fail(string what, string detail, JToken at) => file.Fail(nodePath, $"{what}: {detail}", at);

    private SceneFileException Expected(string what, string expected, JToken at) =>
        Fail(what, $"expected {expected}, found {Describe(at)}", at);

    private static string Describe(JToken t) => t.Type switch
    {
        JTokenType.String => $"the text \"{t}\"",
        JTokenType.Integer or JTokenType.Float => $"the number {t.ToString(Newtonsoft.Json.Formatting.None)}",
        JTokenType.Boolean => (bool)t ? "true" : "false",
        JTokenType.Array => "an array",
        JTokenType.Object => "an object",
        _ => t.Type.ToString(),
    };

    /// <summary>
    /// Leaves out bool and char, which Convert handles itself with stricter token checks.
    /// </summary>
    internal static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)
        || t == typeof(decimal);

    internal static bool IsAsset(Type t) => t == typeof(Sprite) || t == typeof(Texture) || t == typeof(AudioClip) || t == typeof(TextAsset);

    /// <summary>A class or struct of plain data: not an engine object, an asset, a collection or a delegate.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Plain data classes are the program's own (framework types are left out), in rooted assemblies kept whole.")]
    internal static bool IsPlainData(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsInterface && !t.IsAbstract && !t.IsArray && !t.IsPointer && t != typeof(string)
        && !typeof(EngineObject).IsAssignableFrom(t) && !IsAsset(t) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(IEnumerable).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Gives the element type for List and the interfaces a List can stand in for, or null for
    /// everything else, including classes derived from List.
    /// </summary>
    internal static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
               || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Only string keys qualify, because JSON property names are text. A Dictionary&lt;int,
    /// string&gt; gives null here and is refused at the end of Convert.
    /// </summary>
    internal static Type? DictionaryValueType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        return (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string)
            ? args[1]
            : null;
    }

    /// <summary>
    /// Names must match exactly, including case. Several names separated by commas are accepted
    /// only on an enum marked with Flags: "A, B" then combines both values, and on any other enum
    /// it is a fault.
    /// </summary>
    private object EnumOf(JToken token, Type type, string what)
    {
        if (token.Type != JTokenType.String) throw Expected(what, $"a {type.Name} name", token);
        var name = (string)token!;
        var parts = name.Split(',', StringSplitOptions.TrimEntries);
        // Checking the names first also refuses numeric text such as "3", which Enum.Parse by
        // itself would accept.
        if (parts.All(p => Enum.GetNames(type).Contains(p, StringComparer.Ordinal)) && (parts.Length == 1 || type.IsDefined(typeof(FlagsAttribute), false)))
            return Enum.Parse(type, name);
        throw Fail(what, $"\"{name}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})", token);
    }

    private object NumberOf(JToken token, Type type, string what)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float)) throw Expected(what, "a number", token);
        var value = ((JValue)token).Value!;
        bool integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        if (integral && token.Type == JTokenType.Float)
        {
            var d = (double)token;
            // ChangeType would round a fraction silently, so it is refused beforehand: for an int,
            // 3.0 passes and becomes 3, while 2.5 is a fault.
            if (d != Math.Floor(d)) throw Fail(what, $"{type.Name} needs a whole number, found {d.ToString(CultureInfo.InvariantCulture)}", token);
        }
        try
        {
            return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // Reached for a value such as 300 for a byte, so the reader sees a fault with its
            // place in the file instead of a bare overflow.
            throw Fail(what, $"{token} is out of range for {type.Name}", token);
        }
    }

    /// <summary>
    /// Both bounds are inclusive and whole numbers are accepted. Callers may index up to min - 1
    /// without a check, but must test the length before reading anything beyond it.
    /// </summary>
    private float[] Floats(JToken token, int min, int max, string what)
    {
        if (token is not JArray a || a.Count < min || a.Count > max || a.Any(x => x.Type is not (JTokenType.Integer or JTokenType.Float)))
            throw Expected(what, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", token);
        return [.. a.Select(x => (float)x)];
    }

    private static Vector2 ToVector2(float[] v) => new(v[0], v[1]);
    private static Vector3 ToVector3(float[] v) => new(v[0], v[1], v.Length > 2 ? v[2] : 0f);
    private static Vector4 ToVector4(float[] v) => new(v[0], v[1], v[2], v[3]);
    private static RectF ToRect(float[] v) => new(v[0], v[1], v[2], v[3]);

    private Color ColorOf(JToken token, string what)
    {
        if (token.Type == JTokenType.String)
        {
            var text = (string)token!;
            // The leading # is required here, whatever forms TryParseHex itself takes.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c)) return c;
            throw Fail(what, $"\"{text}\" is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"", token);
        }
        var f = Floats(token, 3, 4, what);
        // Alpha defaults to 1, so [1, 0, 0] is read as (1, 0, 0, 1).
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// Accepts two shapes: a node path with an optional component name, or a single asset key with
    /// a resource path. The presence of "node" alone selects the first shape, so {"node": null} is
    /// reported as a bad node path and not tried as an asset.
    /// </summary>
    private object? ReferenceOf(JObject o, Type type, string what)
    {
        if (o["node"] is { } nodeToken)
        {
            // Stray keys are refused before anything is resolved; otherwise a misspelt "component"
            // would be ignored and the node itself could be returned.
            foreach (var p in o.Properties())
                if (p.Name is not ("node" or "component")) throw Fail(what, $"unknown key \"{p.Name}\" in a node reference", p);
            if (nodeToken.Type != JTokenType.String) throw Expected(what, "a node path", nodeToken);
            var path = (string)nodeToken!;
            var node = file.ResolveNode(path) ?? throw Fail(what, $"no node \"{path}\" in this file", nodeToken);
            if (o["component"] is { } compToken)
            {
                if (compToken.Type != JTokenType.String) throw Expected(what, "a component type name", compToken);
                Type compType;
                try
                {
                    compType = ComponentTypes.Find((string)compToken!);
                }
                catch (KeyNotFoundException e)
                {
                    // An unknown type name is turned into a file fault that keeps the lookup's own
                    // message and adds the position.
                    throw Fail(what, e.Message, compToken);
                }
                var comp = node.GetComponent(compType) ?? throw Fail(what, $"node \"{path}\" has no {compType.Name}", compToken);
                // The component exists on the node but must also fit the member: naming one
                // component type for a member of an unrelated type is a fault.
                return type.IsInstanceOfType(comp) ? comp : throw Fail(what, $"a {compType.Name} is not a {type.Name}", compToken);
            }
            // Without a "component" key the member's type decides. Node or a type it derives from
            // takes the node itself, a component type is looked up on that node, and anything else
            // is a fault.
            if (type.IsAssignableFrom(typeof(Node))) return node;
            if (typeof(Component).IsAssignableFrom(type))
                return node.GetComponent(type) ?? throw Fail(what, $"node \"{path}\" has no {type.Name}", nodeToken);
            throw Fail(what, $"a node is not a {type.Name}", nodeToken);
        }
        // Exactly one key with a text value is needed. An object with both "sprite" and "text"
        // skips this block and gets the general fault below.
        if (o.Count == 1 && o.First is JProperty { Value.Type: JTokenType.String } single)
        {
            foreach (var (key, assetType) in AssetKeys)
            {
                if (key != single.Name) continue;
                // Checked before loading, so a "clip" given to a Sprite member is reported as the
                // wrong kind even if the path is good.
                if (!type.IsAssignableFrom(assetType)) throw Fail(what, $"a {key} is not a {type.Name}", single);
                var resourcePath = (string)single.Value!;
                // Assets can be loaded only while the engine runs. A file without asset references
                // does not need it for this step.
                if (!EngineRuntime.IsRunning) throw Fail(what, $"the {key} \"{resourcePath}\" needs a running engine to load", single);
                return Resources.Load(resourcePath, assetType) ?? throw Fail(what, $"no {key} at resource path \"{resourcePath}\"", single);
            }
        }
        throw Fail(what, $"expected a reference such as {{\"node\": \"path\"}} or {{\"sprite\": \"resource/path\"}} for {type.Name}", o);
    }

    private Array ArrayOf(JToken token, Type arrayType, string what)
    {
        if (token is not JArray a) throw Expected(what, "an array", token);
        var element = arrayType.GetElementType()!;
        // The member's own array type: published, an array type that no code names cannot be made.
        var result = Array.CreateInstanceFromArrayType(arrayType, a.Count);
        // The index goes into the path, so a bad third element of a member called points is
        // reported as points[2]. An empty JSON array gives an array of length zero.
        for (var i = 0; i < a.Count; i++) result.SetValue(Convert(a[i], element, $"{what}[{i}]"), i);
        return result;
    }

    private object ListOf(JToken token, Type type, Type element, string what)
    {
        if (token is not JArray a) throw Expected(what, "an array", token);
        // The new object is either the declared List or a List standing in for an interface; both
        // implement the non-generic IList used to add the elements.
        var list = (IList)NewCollection(token, type, typeof(List<>), [element], what);
        for (var i = 0; i < a.Count; i++) list.Add(Convert(a[i], element, $"{what}[{i}]"));
        return list;
    }

    private object DictionaryOf(JToken token, Type type, Type valueType, string what)
    {
        if (token is not JObject o) throw Expected(what, "an object", token);
        var dict = (IDictionary)NewCollection(token, type, typeof(Dictionary<,>), [typeof(string), valueType], what);
        // The property name is used as the key unchanged and joins the path with a dot, as in
        // prices.gold.
        foreach (var p in o.Properties()) dict[p.Name] = Convert(p.Value, valueType, $"{what}.{p.Name}");
        return dict;
    }

    /// <summary>
    /// An empty collection for a member of the <paramref name="declared"/> type: that List or Dictionary itself,
    /// or for an interface the <paramref name="generic"/> class over <paramref name="args"/>. Published, a class
    /// over value types that no code names has no compiled code, so an interface over them is refused here in
    /// every build rather than failing only in the published program.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The class is a List<> or Dictionary<,>, whose constructor the dependencies above keep.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The class is a List<> or Dictionary<,>, whose constructor the dependencies above keep.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only made over reference types, whose code is shared and always compiled.")]
    private object NewCollection(JToken token, Type declared, Type generic, Type[] args, string what)
    {
        // A concrete type is created as declared, so List<int> works. IReadOnlyList<string>
        // becomes a List<string>, while IReadOnlyList<int> is refused by the next test, with
        // List<Int32> suggested in the message.
        if (!declared.IsInterface) return Activator.CreateInstance(declared)!;
        if (args.Any(t => t.IsValueType))
            throw Fail(what, $"values of type {Shown(declared)} cannot be written in a file; declare the member as {Shown(generic, args)}", token);
        return Activator.CreateInstance(generic.MakeGenericType(args))!;
    }

    /// <summary>
    /// Writes a generic type readably for messages by cutting the name at the backtick: List`1 over
    /// int becomes List&lt;Int32&gt;. The type passed must be generic, since the cut relies on that
    /// backtick.
    /// </summary>
    private static string Shown(Type generic, Type[]? args = null) =>
        $"{generic.Name[..generic.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", (args ?? generic.GetGenericArguments()).Select(t => t.Name))}>";

    /// <summary>
    /// Starts from what the parameterless constructor sets and overwrites only the members named in
    /// the JSON, so absent keys keep their defaults. A key that matches no saved member is a fault,
    /// which catches misspelt names.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Plain data classes are the program's own, in rooted assemblies kept whole; IsPlainData checked the parameterless constructor.")]
    private object PlainOf(JToken token, Type type, string what)
    {
        if (token is not JObject o) throw Expected(what, $"an object for {type.Name}", token);
        // Held as object so that a struct stays in one box; each SetValue is given that same box,
        // which is returned at the end.
        var instance = Activator.CreateInstance(type)!;
        foreach (var p in o.Properties())
        {
            var member = SavedMembers.Find(type, p.Name) ?? throw Fail(what, $"{type.Name} has no saved field \"{p.Name}\"", p);
            member.SetValue(instance, Convert(p.Value, member.Type, $"{what}.{member.Name}"));
        }
        return instance;
    }
}
