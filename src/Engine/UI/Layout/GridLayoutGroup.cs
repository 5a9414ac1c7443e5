/*
 * Measures and places a grid of equally sized cells, with column and row counts taken from a fixed
 * constraint or from the room available. LayoutRebuilder drives it in four steps: the horizontal
 * calculation gathers the children and offers widths, the horizontal set step sizes the children,
 * the vertical calculation offers heights, and the vertical set step positions everything. The
 * steps share RectChildren, which the first one refills, so the order matters. Property setters
 * only store a value and mark the UI dirty.
 */
using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>Lays its children out in cells of one size, filling rows (or columns) from a chosen corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    private Constraint _constraintMode;
    private Vector2 _spacing;
    private Vector2 _cellSize = new(100f, 100f);
    private Axis _startAxis;
    private Corner _startCorner;
    /// <summary>
    /// The numeric order matters: SetCellsAlongAxis takes the value modulo 2 as right and divided
    /// by 2 as lower, so LowerRight (3) gives 1 and 1.
    /// </summary>
    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    private int _constraintCount = 2;

    public Corner StartCorner
    {
        get => _startCorner;
        set => Changed(ref _startCorner, value);
    }

    /// <summary>The axis filled first: rows for horizontal, columns for vertical.</summary>
    public Axis StartAxis
    {
        get => _startAxis;
        set => Changed(ref _startAxis, value);
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Changed(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Changed(ref _spacing, value);
    }

    public Constraint ConstraintMode
    {
        get => _constraintMode;
        set => Changed(ref _constraintMode, value);
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        // Clamped to at least 1 because the count is used as a divisor. The clamp comes before the
        // comparison, so setting 0 when the count is already 1 marks nothing dirty.
        set => Changed(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: the base call refills RectChildren, and the count below is read from
        // it.
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up, so 7 children in 3 rows need 3 columns. The small subtraction keeps
                // float error in an exact division such as 6 / 3 from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                // With no constraint the grid can shrink to one column but prefers a roughly
                // square shape: 10 children give a square root of about 3.16, so 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column brings one spacing, and the last is taken off again. With padding 20, cells
        // of 100, spacing 10 and 3 columns the width is 20 + 330 - 10 = 340. The flexible size of
        // -1 means no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // The width is already set when LayoutRebuilder reaches the vertical calculation,
                // so the columns that fit can be counted. One spacing is added because n cells
                // have only n - 1 gaps: width 340, padding 20, cell 100 and spacing 10 give 330 /
                // 110 = 3 columns. The 0.001 keeps an exact fit from being rounded down.
                var width = RectTransform.Rect.Width;
                var cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)cellCountX);
                break;
        }
        var minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var count = RectChildren.Count;
        if (axis == 0)
        {
            // Widths first; positions need the final height, so they wait for the vertical pass.
            foreach (var child in RectChildren)
            {
                child.AnchorMin = new Vector2(0f, 1f);
                child.AnchorMax = new Vector2(0f, 1f);
                child.SizeDelta = CellSize;
            }
            return;
        }
        var rect = RectTransform.Rect;
        int cellCountX = 1, cellCountY = 1;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                cellCountX = _constraintCount;
                // Whole-number division rounded up: 7 children in 3 columns give 2 full rows plus
                // 1 for the remainder.
                if (count > cellCountX)
                    cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
                break;
            case Constraint.FixedRowCount:
                cellCountY = _constraintCount;
                if (count > cellCountY)
                    cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
                break;
            default:
                // A step of zero or less would make the division meaningless, so the count is
                // treated as unlimited; actualX below is clamped back to what the children can
                // fill.
                cellCountX = CellSize.X + Spacing.X <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellCountY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Shrinks the grid to the cells really occupied, so alignment works on the visible
            // block: 2 children where 5 columns fit give a block 2 wide. Math.Max keeps the upper
            // bound at 1 or more when there are no children.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (StartAxis == Axis.Horizontal)
            {
                // With 3 cells per line, child 5 lands in column 2 of row 1 here; filling columns
                // first, it lands in column 1 of row 2.
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Mirrors the index within the occupied block, so in 3 columns the first child moves
            // from column 0 to column 2.
            if (cornerX == 1)
                x = actualX - 1 - x;
            if (cornerY == 1)
                y = actualY - 1 - y;
            SetChildAlongAxis(RectChildren[i], 0, startX + (CellSize.X + Spacing.X) * x, CellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, startY + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }

    /// <summary>
    /// Equal values return early, so assigning the same setting again does not ask for another
    /// layout.
    /// </summary>
    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }
}
