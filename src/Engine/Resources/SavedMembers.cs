using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quenzel.Engine;

/// <summary>One member of a type's saved data: a field or a settable property.</summary>
public sealed class SavedMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal SavedMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal SavedMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? GetValue(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The members that scene and template files set and that cloning copies: public instance fields, public
/// properties with a public getter and setter, and non-public fields marked <see cref="SavedAttribute"/>.
/// Delegates, events and members marked <see cref="NotSavedAttribute"/> are left out. Base-class members come
/// first; within a class its fields, then its properties, each in declaration order.
/// </summary>
public static class SavedMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<SavedMember>> Cache = new();

    public static IReadOnlyList<SavedMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>The member of that name: an exact match, else the only one that matches ignoring case.</summary>
    public static SavedMember? Find(Type type, string name)
    {
        var members = Of(type);
        SavedMember? loose = null;
        var looseCount = 0;
        foreach (var m in members)
        {
            if (m.Name == name) return m;
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                loose = m;
                looseCount++;
            }
        }
        return looseCount == 1 ? loose : null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Saved members belong to components and plain data classes of the program's own assemblies, which are rooted: published, their fields and properties are kept whole.")]
    private static IReadOnlyList<SavedMember> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var list = new List<SavedMember>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var declared = new List<(int Token, SavedMember Member)>();
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsInitOnly || f.IsLiteral || IsExcludedType(f.FieldType) || f.IsDefined(typeof(NotSavedAttribute), true)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SavedAttribute), true)) continue;
                declared.Add((DeclarationOrder(f, declared.Count), new SavedMember(f)));
            }
            foreach (var p in t.GetProperties(Flags))
            {
                if (p.GetIndexParameters().Length > 0 || IsExcludedType(p.PropertyType) || p.IsDefined(typeof(NotSavedAttribute), true)) continue;
                if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                declared.Add((DeclarationOrder(p, declared.Count), new SavedMember(p)));
            }
            declared.Sort((a, b) => a.Token.CompareTo(b.Token));
            list.AddRange(declared.Select(d => d.Member));
        }
        return list;
    }

    // A program compiled ahead of time keeps no metadata tokens.
    private static readonly bool TokensKept = ReadsTokens();

    private static bool ReadsTokens()
    {
        try
        {
            _ = typeof(SavedMember).MetadataToken;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The member's metadata token, which follows declaration order where reflection's own order is not promised.
    /// Without tokens reflection lists members in declaration order, so the position it gave is the order.
    /// </summary>
    private static int DeclarationOrder(MemberInfo member, int position) => TokensKept ? member.MetadataToken : position;

    private static bool IsExcludedType(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) || t == typeof(ClickEvent) || t.IsPointer || t.IsByRef || t == typeof(Type);
}
