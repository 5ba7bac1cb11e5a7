using System.Globalization;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Support;

/// <summary>A headless engine with what the game's services expect at run time: a main-thread dispatcher.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(string? dataDir = null, DateTimeOffset? start = null)
    {
        Host = new HeadlessHost(dataDir, start: start, contentRoot: TestContent.Root);
        var node = new Node("MainThreadDispatcher");
        node.KeepAcrossScenes();
        node.AddComponent<MainThreadDispatcher>();
    }

    public HeadlessHost Host { get; }
    public string DataDir => Host.DataDir;

    public DateTime LocalNow => Host.Clock.GetLocalNow().DateTime;

    /// <summary>The recovery start text as the game stores it: the current culture's general date and time.</summary>
    public static string RecoverText(DateTime time) => time.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>Loads a scene with a "Canvas" root, replacing every object that does not survive scene changes.</summary>
    public void ChangeScene(string path = TestContent.StageScene)
    {
        Scenes.Load(path);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
