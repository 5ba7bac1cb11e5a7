using Quenzel.Engine;

/// <summary>Loads view templates by resource path.</summary>
public class ResManager : Singleton<ResManager>
{
    /// <summary>The resource at path (a detached template tree for a view), or none.</summary>
    public object? loadTemplate(string path) => Resources.Load(path);
}
