namespace Quenzel.Engine;

/// <summary>Static access to the scene manager of the running engine.</summary>
public static class Scenes
{
    public static Scene ActiveScene => EngineRuntime.Current.Scenes.ActiveScene;

    /// <summary>Loads the scene at the end of the frame, replacing every object that does not survive scene changes.</summary>
    public static void Load(string path) => EngineRuntime.Current.Scenes.RequestLoad(path);

    public static T? FindFirstOfType<T>() where T : class => EngineRuntime.Current.Scenes.FindFirstOfType<T>();
    public static List<T> FindAllOfType<T>() where T : class => EngineRuntime.Current.Scenes.FindAllOfType<T>();
}
