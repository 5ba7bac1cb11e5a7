/*
 * Owns the headless host and root canvas of one UI test, and turns gestures into pointer input
 * followed by a step. The static builders only attach nodes to the parent they are given, while
 * the gesture helpers act on this scene's host. Each gesture advances one frame, so a test that
 * must change something between an input and its handling uses Host directly.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

/// <summary>A headless engine with one root surface of 720x1280 units, and helpers to build widgets on it.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(width: width, height: height);
        Root = new Node("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        // At the default screen size one unit is one screen pixel; another size brings the canvas
        // scaling into play.
        Canvas.ReferenceResolution = new Vector2(720, 1280);
    }

    public HeadlessHost Host { get; }
    public Node Root { get; }
    public Canvas Canvas { get; }

    public IReadOnlyList<DrawCommand> Frame()
    {
        // Steps first, so the commands reflect the nodes as they are now. Each call therefore also
        // moves time on by a frame.
        Host.Step();
        return Host.Renderer.LastFrame;
    }

    /// <summary>A node with an image, centred at a position of its parent.</summary>
    public static Node Box(string name, Node parent, Vector2 size, Vector2 position = default, bool raycast = true)
    {
        var node = new Node(name, parent) { SizeDelta = size };
        node.LocalPosition = new Vector3(position, 0);
        node.AddComponent<Image>().RaycastTarget = raycast;
        return node;
    }

    /// <summary>A node stretched over its whole parent, with an image.</summary>
    public static Node Fill(string name, Node parent, bool raycast = true)
    {
        // With the anchors on the parent's corners, a zero SizeDelta means exactly the parent's
        // size.
        var node = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        node.AddComponent<Image>().RaycastTarget = raycast;
        return node;
    }

    public static (Node Node, Button Button, List<string> Log) ButtonBox(string name, Node parent, Vector2 size, Vector2 position = default)
    {
        var node = Box(name, parent, size, position);
        var button = node.AddComponent<Button>();
        var log = new List<string>();
        // Adds one entry per click, so the log's length is the number of clicks.
        button.OnClick.AddListener(() => log.Add(name));
        return (node, button, log);
    }

    /// <summary>
    /// The local point is in the node's own units with y upwards: (0, -200) on a centred node 400
    /// high is its lower edge.
    /// </summary>
    public Vector2 ScreenOf(Node node, Vector2? local = null) => HeadlessHost.ScreenPointOf(node, local);

    public void Press(Vector2 p)
    {
        Host.Input.PressPointer(p);
        Host.Step();
    }

    public void Drag(Vector2 p)
    {
        Host.Input.MovePointer(p);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Host.Input.ReleasePointer(p);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
