/*
 * Lays out active children in equal cells, overwriting their sizes with CellSize. Apply counts
 * them, has GridShape turn the count into columns and rows, then measures the block, optionally
 * resizes the container, aligns the block and places each child by its running index. Nothing is
 * kept between runs.
 */
using System.Numerics;

namespace Quenzel.Engine;

public enum GridConstraint : byte
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

public enum GridCorner : byte
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis : byte
{
    /// <summary>Fill a row, then the next row.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next column.</summary>
    Vertical,
}

/// <summary>Places the active children in cells of one size, row by row (or column by column) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    /// <summary>
    /// Used only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;
    public GridCorner StartCorner { get; set; }
    public GridAxis StartAxis { get; set; }

    /// <summary>Resizes the container to the grid's extent (the height for fixed columns or a flexible grid, the width for fixed rows).</summary>
    public bool FitToContent { get; set; }

    public override void Apply()
    {
        var count = CountLaidOut();
        var size = Node.Size;
        var (columns, rows) = GridShape(count, size);
        // Gaps lie only between cells: 3 columns of 100 with spacing 10 make 320.
        var blockW = columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;

        if (FitToContent)
        {
            if (Constraint == GridConstraint.FixedRowCount) FitContainer(blockW + Padding.Horizontal, null);
            else FitContainer(null, blockH + Padding.Vertical);
            // The shape computed earlier still holds: a flexible grid changes only its height
            // here, and fixed counts ignore the size.
            size = Node.Size;
        }

        // A block larger than the free space starts at the padding edge instead of shifting
        // outwards.
        var left = Padding.Left + MathF.Max(0, size.X - Padding.Horizontal - blockW) * AlignX;
        var top = Padding.Top + MathF.Max(0, size.Y - Padding.Vertical - blockH) * AlignY;
        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        var index = 0;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            // Must match the test in CountLaidOut, or the index could run past the grid.
            if (!child.ActiveSelf) continue;
            int col, row;
            if (StartAxis == GridAxis.Horizontal)
            {
                // With 3 columns, index 4 lands in column 1, row 1.
                col = index % columns;
                row = index / columns;
            }
            else
            {
                row = index % rows;
                col = index / rows;
            }
            // Mirrors within the block, so a partly filled row leaves its gap on the left.
            if (fromRight) col = columns - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            Place(child, left + col * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize);
            index++;
        }
    }

    private (int Columns, int Rows) GridShape(int count, Vector2 size)
    {
        // Zero rows give no height; the placing loop then never divides by them.
        if (count == 0) return (1, 0);
        var fixedCount = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                // Rows round up: 5 children in 2 columns need 3. Fewer children than columns
                // narrow the block.
                return (Math.Min(fixedCount, count), (count + fixedCount - 1) / fixedCount);
            case GridConstraint.FixedRowCount:
                return ((count + fixedCount - 1) / fixedCount, Math.Min(fixedCount, count));
            default:
                var width = size.X - Padding.Horizontal;
                // The extra spacing offsets the last column's missing gap: width 320, cell 100 and
                // spacing 10 give 330 / 110 = 3. A step of zero or less puts all children in one
                // row.
                var fit = CellSize.X + Spacing.X <= 0 ? count : (int)MathF.Floor((width + Spacing.X) / (CellSize.X + Spacing.X));
                var columns = Math.Clamp(fit, 1, count);
                return (columns, (count + columns - 1) / columns);
        }
    }
}
