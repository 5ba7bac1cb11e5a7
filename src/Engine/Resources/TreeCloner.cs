/*
 * Clones a node tree in two passes over shared state. CopyTree first builds every live node and
 * component, recording each source and its copy in copies and each component pair in components.
 * CopyMembers then fills the new components through CopyValue, which calls itself and the
 * collection helpers for nested values. The passes must stay in this order: a member may refer to
 * a node or component anywhere in the tree, and it can be mapped only once that copy exists. One
 * instance serves one Copy call, so mappings do not leak between clones.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quenzel.Engine;

/// <summary>
/// Copies a node tree: nodes with their rectangles and active flags, components with their saved members.
/// Lists, arrays, dictionaries and plain data objects are copied deeply; engine objects inside the tree map to
/// their copies, those outside stay; assets are shared.
/// </summary>
internal sealed class TreeCloner
{
    /// <summary>
    /// Maps each source object to its copy by identity, not by Equals, so two distinct objects with
    /// equal contents get separate copies, while one object reached twice gets a single copy.
    /// </summary>
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> components = [];

    private TreeCloner() { }

    /// <summary>The detached copy of <paramref name="original"/>'s tree (named as the original).</summary>
    public static Node Copy(Node original)
    {
        var cloner = new TreeCloner();
        var root = cloner.CopyTree(original, null);
        cloner.CopyMembers();
        return root;
    }

    /// <summary>
    /// Builds the node, its components and its subtree without reading component members. A null
    /// parent marks the root, which is made with no scene and so stays detached.
    /// </summary>
    private Node CopyTree(Node source, Node? parent)
    {
        var node = parent is null ? new Node(source.Name, (Scene?)null) : new Node(source.Name, parent);
        node.CopyRectFrom(source);
        node.TemplatePath = source.TemplatePath;
        node.SetActive(source.ActiveSelf);
        copies[source] = node;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no copy and no entry in the map, so a member that still
            // refers to it keeps the source object.
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Added without activation because its members still hold the constructor's values;
            // they are filled only in the second pass.
            node.AddComponent(copy, activate: false);
            copies[c] = copy;
            components.Add((c, copy));
        }
        foreach (var child in source.Children)
            if (!child.destroyed) CopyTree(child, node);
        return node;
    }

    private void CopyMembers()
    {
        foreach (var (source, copy) in components)
        {
            foreach (var member in SavedMembers.Of(source.GetType()))
            {
                // The guard is per member: when one fails with these exceptions it is logged and
                // the loop goes on to the next. Other exceptions end the whole copy.
                try
                {
                    member.SetValue(copy, CopyValue(member.GetValue(source)));
                }
                catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
                {
                    EngineLog.Error($"Copy of {source.GetType().Name}.{member.Name} on \"{source.Node}\" failed: {(e.InnerException ?? e).Message}");
                }
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only plain data is copied field by field: the program's own classes and structs (framework and library types are shared), in rooted assemblies kept whole.")]
    private object? CopyValue(object? value)
    {
        // The order of the cases matters. Engine objects are settled here, before the plain data
        // test below, which would otherwise clone them field by field.
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject obj: return copies.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Sprite or Texture or AudioClip or TextAsset or Delegate or Type: return value;
        }
        // A value met before yields the copy already made, which keeps shared references shared
        // and ends cycles.
        if (copies.TryGetValue(value, out var done)) return done;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return value;
        if (value is Array array) return CopyArray(array);
        if (value is IList list && IsPlainCollection(type)) return CopyList(list, type);
        if (value is IDictionary dict && IsPlainCollection(type)) return CopyDictionary(dict, type);
        // What reaches this point and is not plain data is returned as it is, for example a
        // HashSet or a class derived from List.
        if (!IsPlainData(type)) return value;
        // A fresh shallow copy keeps every field, including private and init-only ones; then fields holding
        // references are copied in turn.
        var clone = type.IsValueType ? value : MemberwiseCloneMethod.Invoke(value, null)!;
        // Registered before its fields are visited, so an object that leads back to itself finds
        // this clone instead of recursing without end.
        if (!type.IsValueType) copies[value] = clone;
        // Private fields of a base class are not returned for the derived type, so each level is
        // asked for its own declared fields.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The shallow copy already carries primitives and enums. Other structs go on,
                // since they may hold references.
                if (f.FieldType.IsValueType && (f.FieldType.IsPrimitive || f.FieldType.IsEnum)) continue;
                f.SetValue(clone, CopyValue(f.GetValue(clone)));
            }
        }
        return clone;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Our own and the game's classes and structs; framework and library types are shared as they are.
    private static bool IsPlainData(Type t) =>
        !typeof(IEnumerable).IsAssignableFrom(t) && !IsFrameworkType(t);

    /// <summary>
    /// Matches just the exact generic classes; a subclass has a different definition or none.
    /// </summary>
    private static bool IsPlainCollection(Type t) =>
        t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>));

    /// <summary>
    /// A type with no namespace counts as the program's own and is copied.
    /// </summary>
    private static bool IsFrameworkType(Type t) =>
        t.Namespace is { } ns && (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)
                                  || ns.StartsWith("Newtonsoft", StringComparison.Ordinal));

    /// <summary>
    /// Clone gives an array of the same type and length holding the source's elements, which are
    /// then replaced one by one. An array of more than one dimension stops at that shallow copy.
    /// </summary>
    private Array CopyArray(Array source)
    {
        var copy = (Array)source.Clone();
        copies[source] = copy;
        if (source.Rank != 1) return copy;
        for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(source.GetValue(i)), i);
        return copy;
    }

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The class is a List<>, whose constructor the dependency above keeps.")]
    private IList CopyList(IList source, Type type)
    {
        var copy = (IList)Activator.CreateInstance(type)!;
        // Registered while still empty, so a list that contains itself maps to this copy.
        copies[source] = copy;
        foreach (var item in source) copy.Add(CopyValue(item));
        return copy;
    }

    // Published, a dictionary keeps neither its Comparer property nor its constructor taking one unless asked.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The class is a Dictionary<,>, whose constructors the dependency above keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The class is a Dictionary<,>, whose Comparer property the dependency above keeps.")]
    private IDictionary CopyDictionary(IDictionary source, Type type)
    {
        // Keep the key comparer (Dictionary<,> takes it as its one constructor argument).
        var comparer = type.GetProperty("Comparer")?.GetValue(source);
        var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
        copies[source] = copy;
        // Keys are carried over as they are; only values go through CopyValue.
        foreach (DictionaryEntry e in source) copy[e.Key] = CopyValue(e.Value);
        return copy;
    }
}
