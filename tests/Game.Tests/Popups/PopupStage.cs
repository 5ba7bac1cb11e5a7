using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Popups;

/// <summary>A headless game on a scene with a "Canvas", for opening the pop-ups and pressing their controls.</summary>
internal sealed class PopupStage : IDisposable
{
    public PopupStage(DateTimeOffset? start = null, string? dataDir = null)
    {
        Game = new GameHost(dataDir, start);
        Game.ChangeScene();
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;

    public PlayerData Player => Singleton<PlayerData>.Instance!;

    /// <summary>Opens the view at its path through the pop-up manager and runs a frame.</summary>
    public T Open<T>(string path) where T : class
    {
        var view = Singleton<PopUpManager>.Instance!.Open<T>(path)!;
        Host.Step();
        return view;
    }

    /// <summary>Creates a view from its template under the "Canvas" without showing it (for views no code opens).</summary>
    public T Create<T>(string templatePath) where T : Component
    {
        var canvas = Scenes.ActiveScene.RootNodes.Single(n => n.Name == "Canvas");
        var node = Node.Instantiate(Resources.Load<Node>(templatePath)!, canvas);
        return node.GetComponent<T>()!;
    }

    public void Click(Node node) => Host.Click(node);

    /// <summary>Presses the backdrop near its lower-left corner, away from the panel.</summary>
    public void ClickBackdrop(Node view) => ClickCorner(view.Find("bg")!);

    /// <summary>Presses a node near its lower-left corner.</summary>
    public void ClickCorner(Node bg)
    {
        var p = HeadlessHost.ScreenPointOf(bg, bg.Rect.Min + new Vector2(20, 20));
        Host.Input.PressPointer(p);
        Host.Step();
        Host.Input.ReleasePointer(p);
        Host.Step();
    }

    public int Sounds(string clip) => Host.Audio.Played.Count(v => v.Clip.Name == clip);

    public List<string> AllSounds => Host.Audio.Played.Select(v => v.Clip.Name).ToList();

    /// <summary>The texts of the toasts that are floating now.</summary>
    public List<string> Toasts()
    {
        var store = Scenes.ActiveScene.RootNodes.Single(n => n.Name == "Canvas").GetComponentsInChildren<MessageBox>(includeInactive: true);
        return store.SelectMany(b => b.Messages).Where(m => m.ActiveSelf).Select(m => m.GetComponent<Label>()!.Text).ToList();
    }

    public static string TextOf(Node root, string path) => root.Find(path)!.GetComponent<Label>()!.Text;

    public static bool Active(Node root, string path) => root.Find(path)!.ActiveSelf;

    public void Dispose() => Game.Dispose();
}
