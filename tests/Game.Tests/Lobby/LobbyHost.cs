using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>The lobby scene in a headless engine, as the program starts it: the first scene, with the build's settings.</summary>
internal sealed class LobbyHost : IDisposable
{
    public LobbyHost(int width = 720, int height = 1280, string? backendUrl = null, DateTimeOffset? start = null,
        Action? beforeLoad = null, bool load = true)
    {
        Host = new HeadlessHost(width: width, height: height, start: start, contentRoot: TestContent.Root);
        GameLaunchSettings.Use(new GameLaunchSettings { BackendUrl = backendUrl });
        beforeLoad?.Invoke();
        if (!load) return;
        Load();
        Host.Step(2);
    }

    /// <summary>Asks for the lobby scene; it loads at the end of the next frame.</summary>
    public void Load() => Scenes.Load(SceneLobby.ScenePath);

    public HeadlessHost Host { get; }

    public SceneLobby Lobby => Scenes.FindFirstOfType<SceneLobby>() ?? throw new InvalidOperationException("No lobby is loaded.");

    public Node Find(string path) => Lobby.Node.Find(path) ?? throw new InvalidOperationException("The lobby has no \"" + path + "\".");

    public string Text(string path) => Find(path).GetComponent<Label>()!.Text;

    public void Click(string path) => Host.Click(Find(path));

    public void Dispose() => Host.Dispose();
}
