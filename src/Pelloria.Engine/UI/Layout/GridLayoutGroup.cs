/*
 * Arranges children in equal cells, whatever sizes they ask for themselves. The size getters work
 * out a column count, and PlaceChildren turns each child's index into a column and row. Height
 * follows width: preferredHeight counts columns from the group's current width, so it holds only
 * once that width is set. PlaceChildren shares ColumnsForWidth and RowsFor with it, which keeps
 * the height asked for in step with the rows placed, and reads rectChildren as last collected.
 */
using System.Numerics;

namespace Pelloria.Engine.UI;

/// <summary>Places its active children in cells of one size, row by row from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public GridCorner startCorner = GridCorner.UpperLeft;

    public GridConstraint constraint = GridConstraint.Flexible;

    /// <summary>The fixed number of columns or rows, as <see cref="constraint"/> says.</summary>
    public int constraintCount = 2;

    public override float minWidth => Padding0 + WidthOf(constraint == GridConstraint.FixedColumnCount ? ClampedCount : 1);

    public override float preferredWidth
    {
        get
        {
            CollectChildren();
            var n = rectChildren.Count;
            // Rounds up, so 5 children in 2 fixed rows take (5 + 2 - 1) / 2 = 3 columns; with no
            // fixed count the grid aims for a square, and 5 children again give 3.
            var columns = constraint switch
            {
                GridConstraint.FixedColumnCount => ClampedCount,
                GridConstraint.FixedRowCount => (n + ClampedCount - 1) / ClampedCount,
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return Padding0 + WidthOf(Math.Max(1, columns));
        }
    }

    public override float minHeight => preferredHeight;

    public override float preferredHeight
    {
        get
        {
            CollectChildren();
            var rows = RowsFor(rectChildren.Count, ColumnsForWidth(GroupSize.X));
            return padding.vertical + (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    protected override void PlaceChildren()
    {
        var children = rectChildren;
        var n = children.Count;
        if (n == 0)
        {
            return;
        }
        var columns = ColumnsForWidth(GroupSize.X);
        var rows = RowsFor(n, columns);
        // Only filled columns count for alignment and mirroring: 2 children in a width for 4 are
        // aligned as a block of 2.
        var usedColumns = Math.Min(columns, n);
        var required = new Vector2(WidthOf(usedColumns), (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
        var available = new Vector2(GroupSize.X - padding.horizontal, GroupSize.Y - padding.vertical);
        var startX = padding.left + ((available.X - required.X) * AlignmentOnAxis(0));
        var startY = padding.top + ((available.Y - required.Y) * AlignmentOnAxis(1));
        var fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            var column = i % columns;
            var row = i / columns;
            if (fromRight)
            {
                column = usedColumns - 1 - column;
            }
            if (fromBottom)
            {
                row = rows - 1 - row;
            }
            SetChildAlongAxis(children[i], 0, startX + (column * (cellSize.X + spacing.X)), cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (row * (cellSize.Y + spacing.Y)), cellSize.Y);
        }
    }

    /// <summary>
    /// At least 1, because it is used as a divisor.
    /// </summary>
    private int ClampedCount => Math.Max(1, constraintCount);

    private float Padding0 => padding.horizontal;

    private float WidthOf(int columns) => (columns * cellSize.X) + (Math.Max(0, columns - 1) * spacing.X);

    private int ColumnsForWidth(float width)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return ClampedCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (rectChildren.Count + ClampedCount - 1) / ClampedCount);
            default:
                var step = cellSize.X + spacing.X;
                // A row of n cells has n - 1 gaps, so one spacing is added before dividing: width
                // 320, no padding, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                // rounding from losing a column that fits exactly.
                return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / step));
        }
    }

    private static int RowsFor(int count, int columns) => count == 0 ? 0 : (count + columns - 1) / columns;
}
