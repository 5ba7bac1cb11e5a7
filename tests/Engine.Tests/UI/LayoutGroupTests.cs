/*
 * Checks where layout groups place and size their children. A test creates a container with
 * `Container`, adds a group and some boxes, and steps the host once so that the layout runs. It
 * then compares positions through `TopLeft`, which measures from the container's top-left corner
 * with y pointing down. Changes made after a step show only after another one.
 */
using System.Numerics;

namespace Quenzel.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    private static Node Container(UiScene ui, Vector2 size)
    {
        // With the pivot in the top-left corner, a container that fits its height to its content
        // grows downward and its top edge stays in place.
        var node = new Node("list", ui.Root) { SizeDelta = size, Pivot = new Vector2(0, 1) };
        node.LocalPosition = Vector3.Zero;
        return node;
    }

    /// <summary>Top-left corner of a child measured from the container's top-left, x right and y down.</summary>
    private static Vector2 TopLeft(Node container, Node child)
    {
        var r = child.Rect;
        // The child's corner is converted into the container's space, where y points up.
        // Subtracting it from the container's top edge turns the axis round.
        var p = child.TransformPointTo(new Vector2(r.XMin, r.YMax), container);
        var c = container.Rect;
        return new Vector2(p.X - c.XMin, c.YMax - p.Y);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_with_padding_and_spacing_and_fits_its_height()
    {
        using var ui = new UiScene();
        var list = Container(ui, new Vector2(300, 50));
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 7);
        group.Spacing = 4;
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        group.FitToContent = true;
        var a = UiScene.Box("a", list, new Vector2(50, 20));
        var hidden = UiScene.Box("hidden", list, new Vector2(50, 100));
        // An inactive child must take up neither its height nor a gap.
        hidden.SetActive(false);
        var b = UiScene.Box("b", list, new Vector2(50, 30));
        ui.Host.Step();

        Assert.Equal(new Vector2(10, 5), TopLeft(list, a));
        // Top padding 5, first child 20 and one gap of 4 make 29.
        Assert.Equal(new Vector2(10, 29), TopLeft(list, b));
        // The width is 300 less 10 on either side. The height stays 30, because the group controls
        // only the width.
        Assert.Equal(new Vector2(280, 30), b.Size);
        Assert.Equal(5 + 20 + 4 + 30 + 7, list.Height, 3);

        hidden.SetActive(true);
        ui.Host.Step();
        // The shown child adds its 100 and a second gap: 5 + 20 + 4 + 100 + 4 = 133.
        Assert.Equal(new Vector2(10, 133), TopLeft(list, b));
    }

    /// <summary>
    /// The row takes 80 + 20 + 100 = 200 of 400 in width and 60 of 100 in height. That leaves 200
    /// by 40 free: none, half or all of it goes before the row.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 0f)]
    [InlineData(TextAlign.Center, 100f, 20f)]
    [InlineData(TextAlign.BottomRight, 200f, 40f)]
    public void Horizontal_group_aligns_the_row_in_free_space(TextAlign align, float left, float top)
    {
        using var ui = new UiScene();
        var row = Container(ui, new Vector2(400, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = align;
        var a = UiScene.Box("a", row, new Vector2(80, 60));
        var b = UiScene.Box("b", row, new Vector2(100, 60));
        ui.Host.Step();

        Assert.Equal(new Vector2(left, top), TopLeft(row, a));
        // The second box follows the first one's width of 80 and the gap of 20.
        Assert.Equal(new Vector2(left + 100, top), TopLeft(row, b));
    }

    [Fact]
    public void Horizontal_group_shares_the_width_when_it_controls_and_expands()
    {
        using var ui = new UiScene();
        var row = Container(ui, new Vector2(320, 100));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ControlChildWidth = group.ChildForceExpandWidth = true;
        group.ControlChildHeight = group.ChildForceExpandHeight = true;
        var tabs = Enumerable.Range(0, 3).Select(i => UiScene.Box("t" + i, row, new Vector2(10, 10))).ToArray();
        ui.Host.Step();

        // Two gaps of 10 leave 300 of the 320, so each tab gets 100 and the next one starts 110
        // further on.
        Assert.All(tabs, t => Assert.Equal(new Vector2(100, 100), t.Size));
        Assert.Equal([0f, 110f, 220f], tabs.Select(t => TopLeft(row, t).X));
    }

    /// <summary>
    /// The numbers are the expected column and row of the first two cells. The corner sets where
    /// filling starts and in which direction it runs; the axis decides whether the second cell goes
    /// beside the first or below it.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 0, 0, 1, 0)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 2, 0, 1, 0)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, 1, 1, 1)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 0, 0, 0, 1)]
    public void Grid_fills_cells_from_its_start_corner(GridCorner corner, GridAxis axis, int firstCol, int firstRow, int secondCol, int secondRow)
    {
        using var ui = new UiScene();
        var grid = Container(ui, new Vector2(400, 400));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.StartCorner = corner;
        layout.StartAxis = axis;
        layout.FitToContent = true;
        var cells = Enumerable.Range(0, 7).Select(i => UiScene.Box("c" + i, grid, new Vector2(5, 5))).ToList();
        // Six active cells fill two rows of three. If the hidden one counted, a third row would
        // appear and the height below would be 190.
        cells[6].SetActive(false);
        ui.Host.Step();

        // Neighbouring cells lie one cell size plus one gap apart: 100 + 10 across and 50 + 20
        // down.
        Vector2 Cell(int col, int row) => new(col * 110, row * 70);
        Assert.Equal(Cell(firstCol, firstRow), TopLeft(grid, cells[0]));
        Assert.Equal(Cell(secondCol, secondRow), TopLeft(grid, cells[1]));
        Assert.Equal(new Vector2(100, 50), cells[3].Size);
        // Two rows of 50 and a single gap of 20, since no gap follows the last row.
        Assert.Equal(120f, grid.Height, 3);
    }
}
