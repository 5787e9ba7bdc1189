/*
 * Lays children out in a grid of equal cells. The horizontal input pass gathers the children
 * through the base class and reports a width from the column counts. The vertical input pass
 * reports a height; in the flexible case it counts columns from the group's current width, so
 * widths must be set before it runs. The horizontal set pass gives the children only anchors and
 * sizes, and the vertical set pass then works out rows and columns and positions them on both
 * axes.
 */
using System.Numerics;

namespace Zantor.Platform.UI.Layout;

/// <summary>
/// The numeric order matters: the value modulo 2 tells right (1) from left (0), and the value
/// divided by 2 tells lower (1) from upper (0), so LowerLeft, 2, splits into 0 and 1.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places the children in cells of one size, filling lines along <see cref="StartAxis"/> from
/// <see cref="StartCorner"/>; the columns are as many as fit the width unless a constraint fixes
/// the columns or the rows. A cell size of zero (or a negative one, taken as zero) puts every child
/// at the start with no size, and a constraint count below 1 counts as 1.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    private Vector2 m_CellSize = new(100, 100);
    private Vector2 m_Spacing;
    private GridCorner m_StartCorner;
    private GridAxis m_StartAxis;
    private GridConstraint m_Constraint;
    private int m_ConstraintCount = 2;

    public Vector2 CellSize
    {
        get => m_CellSize;
        set
        {
            m_CellSize = value;
            SetDirty();
        }
    }

    public Vector2 Spacing
    {
        get => m_Spacing;
        set
        {
            m_Spacing = value;
            SetDirty();
        }
    }

    public GridCorner StartCorner
    {
        get => m_StartCorner;
        set
        {
            m_StartCorner = value;
            SetDirty();
        }
    }

    public GridAxis StartAxis
    {
        get => m_StartAxis;
        set
        {
            m_StartAxis = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => m_Constraint;
        set
        {
            m_Constraint = value;
            SetDirty();
        }
    }

    public int ConstraintCount
    {
        get => m_ConstraintCount;
        set
        {
            // The count is a divisor in the row and column sums, so it must not reach zero.
            m_ConstraintCount = Math.Max(1, value);
            SetDirty();
        }
    }

    private Vector2 Cell => Vector2.Max(m_CellSize, Vector2.Zero);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = Children.Count;
        int minColumns;
        int preferredColumns;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Integer division rounded up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3
                // columns.
                minColumns = preferredColumns = (count + m_ConstraintCount - 1) / m_ConstraintCount;
                break;
            default:
                // A flexible grid can shrink to one column but prefers a roughly square shape: 7
                // children ask for 3 columns, the square root 2.65 rounded up.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        // Every column is counted with a gap, and the one gap too many is taken off below: 3
        // columns of 100 with spacing 10 give 330 - 10 = 320, plus padding.
        float step = Cell.X + m_Spacing.X;
        SetLayoutInputForAxis(
            Padding.Horizontal + step * minColumns - m_Spacing.X,
            Padding.Horizontal + step * preferredColumns - m_Spacing.X,
            -1, RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = Children.Count;
        int rows;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (count + m_ConstraintCount - 1) / m_ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = m_ConstraintCount;
                break;
            default:
                // The result is at least 1 even without children, so the next line can divide by
                // it.
                int columns = FittingCount(Size(RectAxis.Horizontal), Padding.Horizontal, Cell.X, m_Spacing.X, count);
                rows = (count + columns - 1) / columns;
                break;
        }

        float space = Padding.Vertical + (Cell.Y + m_Spacing.Y) * rows - m_Spacing.Y;
        SetLayoutInputForAxis(space, space, -1, RectAxis.Vertical);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(RectAxis.Horizontal);

    public override void SetLayoutVertical() => SetCellsAlongAxis(RectAxis.Vertical);

    // How many cells fit in a line of the given length (at least 1, at most the cells there are).
    private static int FittingCount(float length, float padding, float cell, float spacing, int count)
    {
        float step = cell + spacing;
        // Without a positive step the division below has no useful result, so all the cells go on
        // one line.
        if (step <= 0)
        {
            return Math.Max(1, count);
        }

        // A line of n cells has n - 1 gaps, so one spacing is added to the length: 320 with cells
        // of 100 and spacing 10 gives 330.001 / 110, so 3. The 0.001 keeps an exact fit from being
        // rounded down to 2.
        float fit = MathF.Floor((length - padding + spacing + 0.001f) / step);
        return fit < 1 ? 1 : fit > count ? Math.Max(1, count) : (int)fit;
    }

    private void SetCellsAlongAxis(RectAxis axis)
    {
        var children = Children;
        var cell = Cell;
        if (axis == RectAxis.Horizontal)
        {
            // The sizes are all set in the first pass; the vertical pass places the cells.
            AddDrivenOfChildren(DrivenRectProperties.Anchors | DrivenRectProperties.AnchoredPosition | DrivenRectProperties.SizeDelta);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = cell;
            }

            return;
        }

        int count = children.Count;
        // Besides having nothing to place, a count of 0 would make the clamps below throw, their
        // maximum being under their minimum.
        if (count == 0)
        {
            return;
        }

        int cellsX;
        int cellsY;
        if (m_Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = m_ConstraintCount;
            cellsY = (count + cellsX - 1) / cellsX;
        }
        else if (m_Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = m_ConstraintCount;
            cellsX = (count + cellsY - 1) / cellsY;
        }
        else
        {
            cellsX = FittingCount(Size(RectAxis.Horizontal), Padding.Horizontal, cell.X, m_Spacing.X, count);
            cellsY = FittingCount(Size(RectAxis.Vertical), Padding.Vertical, cell.Y, m_Spacing.Y, count);
        }

        int cornerX = (int)m_StartCorner % 2;
        int cornerY = (int)m_StartCorner / 2;
        int perLine;
        int actualX;
        int actualY;
        if (m_StartAxis == GridAxis.Horizontal)
        {
            perLine = cellsX;
            // The block is capped at what the children can fill, so alignment ignores empty
            // columns and rows: with 7 children, 3 per line and room for 5 rows, actualY is 3.
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (count + perLine - 1) / perLine);
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (count + perLine - 1) / perLine);
        }

        // The block's size without padding, which GetStartOffset adds itself: 320 in an unpadded
        // group 400 wide starts at 40 when centred.
        var required = new Vector2(actualX * cell.X + (actualX - 1) * m_Spacing.X, actualY * cell.Y + (actualY - 1) * m_Spacing.Y);
        var start = new Vector2(GetStartOffset(RectAxis.Horizontal, required.X), GetStartOffset(RectAxis.Vertical, required.Y));
        for (int i = 0; i < count; i++)
        {
            // With 3 per line, child 5 lands at x 2, y 1 when lines run across, and at x 1, y 2
            // when they run down.
            int x = m_StartAxis == GridAxis.Horizontal ? i % perLine : i / perLine;
            int y = m_StartAxis == GridAxis.Horizontal ? i / perLine : i % perLine;
            if (cornerX == 1)
            {
                // Mirrors within the block, so with 3 columns the first child moves from column 0
                // to column 2.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], RectAxis.Horizontal, start.X + (cell.X + m_Spacing.X) * x, cell.X);
            SetChildAlongAxis(children[i], RectAxis.Vertical, start.Y + (cell.Y + m_Spacing.Y) * y, cell.Y);
        }
    }
}
