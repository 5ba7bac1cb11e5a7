using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quenzel.Engine;

namespace Quenzel.Bench;

/// <summary>
/// One headless frame of a busy screen: about 500 nodes of images and labels under a surface, 60 looping tweens
/// and a scroll list of 50 rows that is being dragged. Targets: at most 0.25 ms and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Vector2 dragFrom;
    private int frame;

    [GlobalSetup]
    public void SetUp()
    {
        host = new HeadlessHost();
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();

        // A grid of 60 tiles, each an image with a label, moving back and forth.
        var board = new Node("board", root) { SizeDelta = new Vector2(700, 600) };
        board.LocalPosition = new Vector3(0, 300, 0);
        var grid = board.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 80);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 8;
        var movers = new List<Node>();
        for (var i = 0; i < 60; i++)
        {
            var cell = Box("cell" + i, board, new Vector2(80, 80));
            var tile = Box("tile", cell, new Vector2(70, 70));
            AddLabel(tile, "A");
            movers.Add(tile);
        }

        // Decoration: 200 images and labels in nested panels.
        for (var p = 0; p < 20; p++)
        {
            var panel = Box("panel" + p, root, new Vector2(60, 60));
            panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var k = 0; k < 9; k++) AddLabel(Box("deco" + k, panel, new Vector2(10, 10)), "x");
        }

        // The scroll list: 50 rows of a background, an icon and two labels.
        var view = Box("scroll", root, new Vector2(600, 500));
        view.LocalPosition = new Vector3(0, -300, 0);
        var scroll = view.AddComponent<ScrollView>();
        var viewport = new Node("Viewport", view) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        viewport.AddComponent<RectMask>();
        var content = new Node("Content", viewport) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.FitToContent = true;
        list.Spacing = 4;
        for (var r = 0; r < 50; r++)
        {
            var row = Box("row" + r, content, new Vector2(600, 80));
            row.AddComponent<Button>();
            Box("icon", row, new Vector2(60, 60));
            AddLabel(new Node("name", row) { SizeDelta = new Vector2(300, 40) }, "Player " + r);
            AddLabel(new Node("score", row) { SizeDelta = new Vector2(100, 40) }, (r * 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        dragFrom = HeadlessHost.ScreenPointOf(viewport);

        host.Step();
        for (var i = 0; i < movers.Count; i++)
        {
            var to = movers[i].LocalPosition + new Vector3(0, 20, 0);
            movers[i].TweenLocalPosition(to, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Input.PressPointer(dragFrom);
        host.Step(120);
    }

    private static Node Box(string name, Node parent, Vector2 size)
    {
        var node = new Node(name, parent) { SizeDelta = size };
        node.AddComponent<Image>();
        return node;
    }

    private static void AddLabel(Node node, string text)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.RaycastTarget = false;
    }

    [GlobalCleanup]
    public void CleanUp() => host.Dispose();

    /// <summary>A frame with the list being dragged up and down.</summary>
    [Benchmark]
    public void Frame()
    {
        frame = (frame + 1) % 120;
        var offset = frame < 60 ? frame * 4 : (120 - frame) * 4;
        host.Input.MovePointer(dragFrom + new Vector2(0, offset));
        host.Step();
    }
}
