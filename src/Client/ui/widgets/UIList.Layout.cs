/*
 * Turns the cells of a list into positions and a total size. ResetPosition measures first, as a
 * grid of equal cells or by each cell's own size, which fills the position and size lists in cell
 * order and sets the preferred width and height. It then resizes the list, mirrors the positions
 * and only at the end writes them to the cells. Y runs downwards as negative numbers throughout,
 * and index i means the same cell in the cell, position and size lists.
 */
using System.Numerics;
using Zantor.Platform.Tweening;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

public partial class UIList
{
    private static readonly Vector2 s_TopLeft = new(0, 1);
    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    // Where each cell goes and its size, for the pass that mirrors once the list's size is known.
    private readonly List<Vector2> m_Positions = new();
    private readonly List<Vector2> m_Sizes = new();

    /// <summary>Places the cells as the arrangement says, sizes the list to them and mirrors them as asked.</summary>
    public virtual void ResetPosition(List<UIRect> cells)
    {
        // The request counts as served even for CellSnap, which leaves the cells where they are.
        mReposition = false;
        if (arrangement == Arrangement.CellSnap)
            return;
        m_Positions.Clear();
        m_Sizes.Clear();
        bool grid = arrangement is Arrangement.Horizontal or Arrangement.Vertical or Arrangement.HorizontalCenter or Arrangement.VerticalCenter;
        if (grid)
            MeasureGrid(cells);
        else
            MeasureAutoCells(cells);
        if (rectTrans is { IsDestroyed: false } own)
        {
            own.SetSizeWithCurrentAnchors(RectAxis.Horizontal, preferredWidth);
            own.SetSizeWithCurrentAnchors(RectAxis.Vertical, preferredHeight);
        }

        Mirror();
        // Measured positions are offsets from the list's centre for the centred arrangements and
        // from its top left corner for the others, so anchors and pivot have to match.
        var pivot = arrangement is Arrangement.HorizontalCenter or Arrangement.VerticalCenter ? s_Centre : s_TopLeft;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // A destroyed cell is skipped only here. It was measured like the rest, so its slot
            // stays empty and the indices stay in step.
            if (cell.IsDestroyed)
                continue;
            cell.AnchorMin = pivot;
            cell.AnchorMax = pivot;
            cell.Pivot = pivot;
            Place(cell, m_Positions[i], i == 0);
        }
    }

    private void Place(UIRect cell, Vector2 at, bool first)
    {
        // Only the Horizontal arrangement glides. The first cell is set directly when it would
        // move to the right, and so is every cell when no engine is running.
        if (SmoothTime > 0 && arrangement == Arrangement.Horizontal && !(first && at.X > cell.AnchoredPosition.X) && Zantor.Platform.Hosting.Engine.HasCurrent)
        {
            // The target is an anchored position but the tween moves the local one, so the
            // difference is carried over. With anchored x 200, target 400 and local x 150, the
            // tween ends at 350.
            float localX = cell.LocalPosition.X + (at.X - cell.AnchoredPosition.X);
            TweenSystem.Current.MoveLocalX(cell, localX, SmoothTime);
            return;
        }

        cell.AnchoredPosition = at;
    }

    private void MeasureGrid(List<UIRect> cells)
    {
        float column = cellWidth + SpaceWidth;
        float row = cellHeight + SpaceHeight;
        // The highest indices start at -1 so that adding one gives a count.
        int line = 0, inLine = 0, maxLine = -1, maxInLine = -1;
        for (int c = 0; c < cells.Count; c++)
        {
            Vector2 at;
            switch (arrangement)
            {
                case Arrangement.Horizontal:
                    at = new Vector2(inLine * column, -line * row);
                    break;
                case Arrangement.Vertical:
                    at = new Vector2(line * column, -inLine * row);
                    break;
                default:
                {
                    int n = maxPerLine <= 0 ? cells.Count : Math.Min(maxPerLine, cells.Count - line * maxPerLine);
                    // Deals cells alternately to both sides of the middle, in steps of one cell.
                    // Two cells get -0.5 and 0.5; an odd line is shifted by half a step so that
                    // one cell sits in the middle, which gives three cells 0, 1 and -1.
                    float k = inLine % 2 == 0 ? (inLine + 1) * -0.5f : inLine * 0.5f;
                    if (n % 2 == 1)
                        k += 0.5f;
                    at = arrangement == Arrangement.HorizontalCenter
                        ? new Vector2(k * column, -line * row)
                        : new Vector2(line * column, -k * row);
                    break;
                }
            }

            m_Positions.Add(at);
            m_Sizes.Add(new Vector2(cellWidth, cellHeight));
            maxLine = Math.Max(maxLine, line);
            maxInLine = Math.Max(maxInLine, inLine);
            // With a limit of 0 or less the line never ends and all cells share it.
            if (maxPerLine > 0 && inLine + 1 >= maxPerLine)
            {
                inLine = 0;
                line++;
            }
            else
            {
                inLine++;
            }
        }

        // Without this exit the formulas below would give an empty list a size of minus one space.
        if (cells.Count == 0)
        {
            preferredWidth = 0;
            preferredHeight = 0;
            return;
        }

        // Lines are columns in the vertical arrangements and rows in the others, so the two maxima
        // swap roles.
        bool columnsAreLines = arrangement is Arrangement.Vertical or Arrangement.VerticalCenter;
        int columns = (columnsAreLines ? maxLine : maxInLine) + 1;
        int rows = (columnsAreLines ? maxInLine : maxLine) + 1;
        // Spaces lie only between cells: 3 columns of 200 with a space of 10 make 620.
        preferredWidth = cellWidth * columns + SpaceWidth * (columns - 1);
        preferredHeight = cellHeight * rows + SpaceHeight * (rows - 1);
    }

    private void MeasureAutoCells(List<UIRect> cells)
    {
        // All cells settle their own layout before any is measured, since the sizes read below
        // depend on it.
        foreach (var cell in cells)
            if (!cell.IsDestroyed) RefreshOwnLayout(cell);
        // The line extent is the tallest cell of the current row, or the widest of the current
        // column, and sets how far the next line moves on. With 2 per line, spaces of 10 and cells
        // of 100x50, 80x70 and 60x40, the positions are (0,0), (110,0) and (0,-80), and the total
        // is 190x120.
        float x = 0, y = 0, lineExtent = 0, width = 0, height = 0;
        bool rows = arrangement == Arrangement.HorizontalAutoCellSize;
        for (int c = 0; c < cells.Count; c++)
        {
            var size = CellSize(cells[c]);
            m_Positions.Add(new Vector2(x, y));
            m_Sizes.Add(size);
            if (rows)
            {
                lineExtent = MathF.Max(lineExtent, size.Y);
                width = MathF.Max(width, x + size.X);
                height = MathF.Max(height, -y + lineExtent);
                x += size.X + SpaceWidth;
            }
            else
            {
                lineExtent = MathF.Max(lineExtent, size.X);
                height = MathF.Max(height, -y + size.Y);
                width = MathF.Max(width, x + lineExtent);
                y -= size.Y + SpaceHeight;
            }

            if (maxPerLine > 0 && (c + 1) % maxPerLine == 0 && c < cells.Count - 1)
            {
                if (rows)
                {
                    x = 0;
                    y -= lineExtent + SpaceHeight;
                }
                else
                {
                    y = 0;
                    x += lineExtent + SpaceWidth;
                }

                lineExtent = 0;
            }
        }

        preferredWidth = width;
        preferredHeight = height;
    }

    private Vector2 CellSize(UIRect cell)
    {
        // A destroyed cell measures zero but keeps its entry and the space after it.
        if (cell.IsDestroyed)
            return Vector2.Zero;
        if (RepositionWithLayoutElement && cell.SceneObject.GetComponent<ILayoutElement>() != null)
            return LayoutUtility.GetPreferredSize(cell);
        return cell.SizeDelta;
    }

    // An auto-sized cell's own layout is brought up to date before it is measured.
    private static void RefreshOwnLayout(UIRect cell)
    {
        var obj = cell.SceneObject;
        if (obj.GetComponent<UIHeightGroup>() is { } heights)
        {
            heights.CalculateLayoutInputHorizontal();
            heights.CalculateLayoutInputVertical();
        }

        // Widths are settled before heights, because the height of a child such as a wrapped text
        // can depend on its width.
        if (obj.GetComponent<VerticalLayoutGroup>() is { } group)
        {
            group.CalculateLayoutInputHorizontal();
            group.SetLayoutHorizontal();
            group.CalculateLayoutInputVertical();
            group.SetLayoutVertical();
        }

        if (obj.GetComponent<ContentSizeFitter>() != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(cell);
    }

    private void Mirror()
    {
        float w = preferredWidth, h = preferredHeight;
        bool lineFlipsY = arrangement is Arrangement.Horizontal or Arrangement.HorizontalCenter or Arrangement.HorizontalAutoCellSize;
        for (int i = 0; i < m_Positions.Count; i++)
        {
            var at = m_Positions[i];
            var size = m_Sizes[i];
            // The first flag reverses the order of the lines, the second the order within a line.
            // Two rows of 200 with a space of 10 are 410 high, so a cell at y 0 goes to 200 - 410
            // - 0 = -210 and the one at -210 goes to 0.
            if (PerLineReverse)
                at = lineFlipsY ? at with { Y = size.Y - h - at.Y } : at with { X = w - at.X - size.X };
            if (PerColReverse)
                at = lineFlipsY ? at with { X = w - at.X - size.X } : at with { Y = size.Y - h - at.Y };
            m_Positions[i] = at;
        }
    }
}
