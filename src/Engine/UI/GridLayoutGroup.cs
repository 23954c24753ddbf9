/*
 * Arranges child rects in a grid of equal cells; the sums use only the number of children, not the
 * sizes they ask for. The two input methods turn that number, the constraint and the step (cell
 * size plus spacing) into the sizes the group reports, and SetCellsAlongAxis then sizes and places
 * the children. The horizontal calculation and set come before the vertical ones, because a
 * flexible grid derives its row count from the width it has been given. Every property setter
 * marks the layout dirty, even when the value is unchanged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays children out in cells of one size, filling rows or columns from a chosen corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The declaration order carries meaning: SetCellsAlongAxis takes value % 2 as "right" and
    /// value / 2 as "lower", so LowerLeft (2) gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cellSizeValue = new(100, 100);
    private Vector2 spacingValue;
    private Corner startCornerValue;
    private Axis startAxisValue;
    private Constraint constraintValue;
    private int constraintCountValue = 2;

    public Vector2 cellSize { get => cellSizeValue; set { cellSizeValue = value; SetDirty(); } }
    public Vector2 spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }
    public Corner startCorner { get => startCornerValue; set { startCornerValue = value; SetDirty(); } }
    public Axis startAxis { get => startAxisValue; set { startAxisValue = value; SetDirty(); } }
    public Constraint constraint { get => constraintValue; set { constraintValue = value; SetDirty(); } }

    public int constraintCount
    {
        get => constraintCountValue;
        set
        {
            // The count is a divisor in the row and column sums, so 0 is rejected here, before the
            // stored value changes.
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"grid '{name}' needs a constraint count of at least 1, got {value}");
            }
            constraintCountValue = value;
            SetDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            minColumns = preferredColumns = constraintCountValue;
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3. Taking off 0.001
            // keeps a quotient that lands a hair above a whole number from adding an empty column.
            minColumns = preferredColumns = (int)MathF.Ceiling((n / (float)constraintCountValue) - 0.001f);
        }
        else
        {
            // A flexible grid can shrink to one column and prefers a roughly square shape: 7
            // children give a root of 2.65, so 3 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column counts one step, and one spacing comes off because gaps lie only between
        // cells: 3 columns of 100 with spacing 10 take 320 plus padding. The flexible size of -1
        // means no opinion.
        SetLayoutInputForAxis(
            padding.horizontal + ((cellSizeValue.X + spacingValue.X) * minColumns) - spacingValue.X,
            padding.horizontal + ((cellSizeValue.X + spacingValue.X) * preferredColumns) - spacingValue.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling((n / (float)constraintCountValue) - 0.001f);
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            minRows = constraintCountValue;
        }
        else
        {
            float width = rectTransform.rect.width;
            // One spacing is added to the width since the last column has no gap after it. Width
            // 320 without padding gives 330.001 / 110, so 3 columns; the 0.001 keeps an exact fit
            // from rounding down to 2.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingValue.X + 0.001f) / (cellSizeValue.X + spacingValue.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = padding.vertical + ((cellSizeValue.Y + spacingValue.Y) * minRows) - spacingValue.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        // The horizontal pass only sets sizes, leaving each child at 0, 0. Both coordinates wait
        // for the vertical pass, as the column a child lands in can depend on the height when
        // filling runs downwards.
        if (axis == 0)
        {
            // Widths first: every cell gets the cell size; positions follow with the heights.
            foreach (var child in rectChildren)
            {
                SetChildAlongAxis(child, 0, 0, cellSizeValue.X);
                SetChildAlongAxis(child, 1, 0, cellSizeValue.Y);
            }
            return;
        }
        float width = rectTransform.rect.width;
        float height = rectTransform.rect.height;
        int cellCountX = 1;
        int cellCountY = 1;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCountValue;
            if (n > cellCountX)
            {
                // Integer division rounded up: 7 children in 3 columns need 2 + 1 rows.
                cellCountY = (n / cellCountX) + (n % cellCountX > 0 ? 1 : 0);
            }
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            cellCountY = constraintCountValue;
            if (n > cellCountY)
            {
                cellCountX = (n / cellCountY) + (n % cellCountY > 0 ? 1 : 0);
            }
        }
        else
        {
            // A step of zero or less cannot be divided into the space, so the count becomes
            // unlimited and is cut to the number of children below.
            cellCountX = cellSizeValue.X + spacingValue.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingValue.X + 0.001f) / (cellSizeValue.X + spacingValue.X)));
            cellCountY = cellSizeValue.Y + spacingValue.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacingValue.Y + 0.001f) / (cellSizeValue.Y + spacingValue.Y)));
        }
        int cornerX = (int)startCornerValue % 2;
        int cornerY = (int)startCornerValue / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxisValue == Axis.Horizontal)
        {
            // Filling wraps after cellsPerMainAxis cells, while actualX and actualY bound the
            // block to be aligned: 2 children with room for 5 columns make a block 2 wide.
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(
            (actualX * cellSizeValue.X) + ((actualX - 1) * spacingValue.X),
            (actualY * cellSizeValue.Y) + ((actualY - 1) * spacingValue.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int posX, posY;
            if (startAxisValue == Axis.Horizontal)
            {
                posX = i % cellsPerMainAxis;
                posY = i / cellsPerMainAxis;
            }
            else
            {
                posX = i / cellsPerMainAxis;
                posY = i % cellsPerMainAxis;
            }
            // Starting from the right or the bottom mirrors the index within the block: with 3
            // columns, child 3 falls in column 0 of row 1 and moves to column 2.
            if (cornerX == 1)
            {
                posX = actualX - 1 - posX;
            }
            if (cornerY == 1)
            {
                posY = actualY - 1 - posY;
            }
            SetChildAlongAxis(rectChildren[i], 0, start.X + ((cellSizeValue.X + spacingValue.X) * posX), cellSizeValue.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + ((cellSizeValue.Y + spacingValue.Y) * posY), cellSizeValue.Y);
        }
    }
}
