/*
 * Sizes and places children as equal cells, with the row and column counts derived from the
 * constraint, the number of children and, when flexible, the group's own size. The horizontal
 * input comes first; the vertical input of a flexible grid reads the resulting width, so that
 * width has to be settled before it runs. SetLayoutHorizontal only gives children their cell size,
 * and SetLayoutVertical then sets the final positions on both axes, since these depend on width
 * and height together.
 */
using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// Places children in a grid of equal cells, filling rows (or columns) from a start corner; the column or row
/// count is free (as many as fit) or fixed by <see cref="Constraint"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order matters: SetLayoutVertical reads right from the value modulo 2 and lower from the
    /// value divided by 2.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    private int _constraintCount = 2;

    public Corner StartCorner { get; set; } = Corner.UpperLeft;
    public Axis StartAxis { get; set; } = Axis.Horizontal;
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public ConstraintMode Constraint { get; set; } = ConstraintMode.Flexible;

    public int ConstraintCount
    {
        get => _constraintCount;
        // Kept at 1 or more because the count is used as a divisor.
        set => _constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = RectChildren.Count;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case ConstraintMode.FixedRowCount:
                // Rounds up: 7 children in 3 rows need 3 columns. The small subtraction stops a
                // quotient that lands just above a whole number from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims at a roughly square grid: 10 children prefer 4 columns, though one column
                // is the least accepted.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // One Spacing is taken off because gaps lie only between columns: 3 cells of 100 with gaps
        // of 10 need 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var n = RectChildren.Count;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            case ConstraintMode.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                var width = Transform.Size.X;
                // Spacing is added to the width since the last column has no gap after it: a width
                // of 340 with cells of 100 and gaps of 10 gives 350 / 110, so 3 columns.
                var cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)cellCountX);
                break;
        }
        var minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
        {
            SetChildAlongAxis(child, 0, 0, CellSize.X);
            SetChildAlongAxis(child, 1, 0, CellSize.Y);
        }
    }

    public override void SetLayoutVertical()
    {
        var n = RectChildren.Count;
        // Also protects the clamps below, which throw when their upper limit is 0.
        if (n == 0) return;
        var size = Transform.Size;
        int cellCountX, cellCountY;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                cellCountX = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                cellCountY = n > cellCountX ? (n + cellCountX - 1) / cellCountX : 1;
                break;
            case ConstraintMode.FixedRowCount:
                cellCountY = _constraintCount;
                cellCountX = n > cellCountY ? (n + cellCountY - 1) / cellCountY : 1;
                break;
            default:
                cellCountX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellCountY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }

        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            // Number of cells filled before moving to the next row, or to the next column when the
            // start axis is vertical.
            cellsPerMainAxis = cellCountX;
            // Limited to the cells in use, so 2 children in a 5-column grid are aligned as a block
            // two wide.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (n + cellsPerMainAxis - 1) / cellsPerMainAxis);
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (n + cellsPerMainAxis - 1) / cellsPerMainAxis);
        }

        // The size of the occupied block without padding, from which GetStartOffset gives the
        // first cell's position on each axis.
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per run, child 5 lands in column 2, row 1 when filling rows, and in
            // column 1, row 2 when filling columns.
            if (StartAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Starting from the right or the bottom mirrors the index inside the block: of 3
            // columns, 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}
