using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quenzel.Engine;

/// <summary>
/// Finds component classes by name in the loaded assemblies (and those the program references): by short class
/// name in any namespace, or by full name. A short name that several classes share must be given in full.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];
    private static int assemblyCount;

    /// <summary>The component class of that name; throws <see cref="KeyNotFoundException"/> with the reason otherwise.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every class in the map derives from Component, whose annotation keeps the constructors of each component class.")]
    public static Type Find(string name)
    {
        var map = Map();
        if (map.TryGetValue(name, out var found) && found.Count == 1) return found[0];
        if (found is { Count: > 1 })
            throw new KeyNotFoundException($"component type \"{name}\" is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}; give the full name");
        throw new KeyNotFoundException($"unknown component type \"{name}\"");
    }

    private static Dictionary<string, List<Type>> Map()
    {
        lock (Gate)
        {
            LoadReferencedAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length == assemblyCount) return ByName;
            var engine = typeof(Component).Assembly;
            var engineName = engine.GetName().Name;
            // Each assembly is read once, and only one that can hold a component: the engine or one that
            // references it. Reading every type of the framework's assemblies costs start-up time and memory.
            foreach (var asm in assemblies.OrderBy(a => a.FullName, StringComparer.Ordinal))
            {
                if (asm.IsDynamic || !Scanned.Add(asm)) continue;
                if (asm != engine && !MayHoldComponents(asm, engineName)) continue;
                foreach (var t in TypesOf(asm))
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition || !t.IsSubclassOf(typeof(Component))) continue;
                    Add(ByName, t.Name, t);
                    if (t.FullName is not { } full || full == t.Name) continue;
                    Add(ByName, full, t);
                    if (t.IsNested) Add(ByName, full.Replace('+', '.'), t);
                }
            }
            assemblyCount = assemblies.Length;
            return ByName;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        if (!list.Contains(t)) list.Add(t);
    }

    // An assembly that cannot list its references (compiled ahead of time) is read all the same.
    private static bool MayHoldComponents(Assembly asm, string? engineName) =>
        !IsPlatformAssembly(asm.GetName().Name ?? "") && (ReferencesOf(asm)?.Any(r => r.Name == engineName) ?? true);

    /// <summary>The assembly's references; none where the runtime keeps no such lists (compiled ahead of time).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The references only choose which assemblies to load and read; compiled ahead of time every assembly is loaded and the lists are not kept (handled here).")]
    private static AssemblyName[]? ReferencesOf(Assembly asm)
    {
        try
        {
            return asm.GetReferencedAssemblies();
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Looks for component classes only: the assemblies that hold them are rooted, so published they are kept whole.")]
    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static bool referencesLoaded;

    // The program's assemblies may not be loaded yet when its first scene is read.
    private static void LoadReferencedAssemblies()
    {
        if (referencesLoaded) return;
        referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>([entry]);
        while (queue.Count > 0)
        {
            // Compiled ahead of time, every assembly of the program is loaded from the start.
            if (ReferencesOf(queue.Dequeue()) is not { } references) return;
            foreach (var name in references)
            {
                if (name.Name is null || IsPlatformAssembly(name.Name) || !seen.Add(name.Name)) continue;
                try
                {
                    queue.Enqueue(Assembly.Load(name));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }
    }

    private static bool IsPlatformAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "netstandard" || name == "mscorlib";
}
