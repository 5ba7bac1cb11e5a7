namespace Quenzel.Engine;

/// <summary>
/// Marks a non-public instance field as part of a component's saved data: scene and template files may set it,
/// and cloning copies it, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SavedAttribute : Attribute;

/// <summary>
/// Keeps a public field or settable property out of a component's saved data (run-time state that files must not
/// set and clones must not copy).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NotSavedAttribute : Attribute;
