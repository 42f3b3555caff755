/*
 * Arranges children in a grid of equal cells and reports the size that grid needs. The horizontal
 * pass only sets child widths; the vertical pass sets both positions and both sizes, because the
 * wrapping depends on the final rectangle. Without a fixed count the vertical input is worked out
 * from the current width, so the width has to be settled before that call. The setters store
 * through the inherited SetProperty.
 */
using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>
/// Places children in cells of <see cref="cellSize"/> separated by <see cref="spacing"/>, filling rows
/// (or columns) from <see cref="startCorner"/>; the number of columns or rows may be fixed, else as many
/// as fit. The block of cells is aligned in the rectangle by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The order is relied on by SetCells: an odd value means right, and a value of 2 or more means
    /// lower.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Corner corner = Corner.UpperLeft;
    private Axis axis = Axis.Horizontal;
    private Vector2 cell = new(100f, 100f);
    private Vector2 gap;
    private Constraint constraintValue = Constraint.Flexible;
    /// <summary>
    /// Number of columns or rows, depending on the constraint, and unused when flexible. It is a
    /// divisor below, so the setter keeps it at 1 or more.
    /// </summary>
    private int count = 2;

    public Corner startCorner { get => corner; set => SetProperty(ref corner, value); }
    /// <summary>Horizontal fills rows first, vertical fills columns first.</summary>
    public Axis startAxis { get => axis; set => SetProperty(ref axis, value); }
    public Vector2 cellSize { get => cell; set => SetProperty(ref cell, value); }
    public Vector2 spacing { get => gap; set => SetProperty(ref gap, value); }
    public Constraint constraint { get => constraintValue; set => SetProperty(ref constraintValue, value); }

    public int constraintCount
    {
        get => count;
        set => SetProperty(ref count, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = count;
                break;
            case Constraint.FixedRowCount:
                // Rounds up to whole columns, with a small allowance against rounding error: 7
                // children in 3 rows need 3 columns, 6 need 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)count - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a nearly square grid: 10 children give a root of 3.16 and so 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each cell is counted with a gap and one gap is taken off again, as the last cell has
        // none after it: 3 columns of 100 with a gap of 10 need 320 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cell.X + gap.X) * minColumns - gap.X,
            padding.horizontal + (cell.X + gap.X) * preferredColumns - gap.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(n / (float)count - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = count;
                break;
            default:
                float width = rectTransform.rect.width;
                // Adding one gap to the width makes up for the last column having none: 350 wide
                // without padding, with cells of 100 and a gap of 10, gives 360 / 110, so 3
                // columns. The 0.001 keeps an exact fit from rounding down.
                int columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + gap.X + 0.001f) / (cell.X + gap.X)));
                minRows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        float minSpace = padding.vertical + (cell.Y + gap.Y) * minRows - gap.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int pass)
    {
        var list = rectChildren;
        int n = list.Count;
        if (pass == 0)
        {
            // Sizes first (children whose own layout depends on their width see the cell's).
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                var sd = c.sizeDelta;
                // Both anchors go to the parent's top-left corner, so sizeDelta is the child's
                // size; height and anchored position keep their values until the vertical pass.
                c.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), c.anchoredPosition, new Vector2(cell.X, sd.Y));
            }
            return;
        }
        var size = rectTransform.rect.size;
        int cellCountX, cellCountY;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            cellCountX = count;
            // Integer division rounded up: 7 children in 3 columns take 2 full rows and one more.
            cellCountY = n > cellCountX ? n / cellCountX + (n % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            cellCountY = count;
            cellCountX = n > cellCountY ? n / cellCountY + (n % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A cell plus gap of zero or less cannot be divided by, so the count is treated as
            // unlimited and cut to the number of children below.
            cellCountX = cell.X + gap.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + gap.X + 0.001f) / (cell.X + gap.X)));
            cellCountY = cell.Y + gap.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + gap.Y + 0.001f) / (cell.Y + gap.Y)));
        }
        int cornerX = (int)corner % 2, cornerY = (int)corner / 2;
        int perMainAxis, actualX, actualY;
        if (axis == Axis.Horizontal)
        {
            perMainAxis = cellCountX;
            // Counts only the columns and rows in use, so alignment works on the visible block: 2
            // children with room for 5 columns give a block 2 wide.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        else
        {
            // Filling by columns swaps the roles: a column takes as many children as there are
            // rows, and the number of columns follows from that.
            perMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        var required = new Vector2(actualX * cell.X + (actualX - 1) * gap.X, actualY * cell.Y + (actualY - 1) * gap.Y);
        var startOffset = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per row, child 4 lands in column 1 of row 1, both counted from 0.
            if (axis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrors the index within the used block, so with 3 columns the first child moves
            // from column 0 to column 2 when starting at the right.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(list[i], 0, startOffset.X + (cell.X + gap.X) * px, cell.X);
            SetChildAlongAxis(list[i], 1, startOffset.Y + (cell.Y + gap.Y) * py, cell.Y);
        }
    }
}
