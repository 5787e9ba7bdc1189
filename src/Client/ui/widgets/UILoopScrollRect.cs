using System.Numerics;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;
using Bounds = Zantor.Platform.UI.ScrollView.Bounds;

namespace Zantor.Client.UI;

/// <summary>
/// The scroll view of a list in loop mode: a long data set shown through a few cells. The cells are
/// those of the <see cref="UIList"/> that is its content; a line of cells is added at an end when the
/// view reaches it, filled through the list's set-data callback, and given back to the list's idle
/// pool once it is further than <see cref="threshold"/> out of view. Only the data indices
/// <see cref="itemTypeStart"/> .. <see cref="itemTypeEnd"/> - 1 exist as cells.
/// </summary>
public partial class UILoopScrollRect : UIBehaviour
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>Carries the normalized position.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    public float threshold = 100f;
    public bool reverseDirection;
    public float rubberScale = 1f;
    public UIList? uilist;
    public int itemTypeStart;
    public int itemTypeEnd;
    private UIRect? m_Content;

    // A callback that raises is told once; the cells go on being filled.
    private bool m_SetDataFailed;
    private bool m_TemplateMissing;
    private bool m_UpdatingItems;

    /// <summary>The number of data entries: the list's count; 0 without a list, and a negative count reads 0.</summary>
    public int totalCount => uilist == null ? 0 : Math.Max(0, uilist.LoopModeCount);

    // Loop mode needs at least one cell a line.
    private int PerLine => uilist == null ? 1 : Math.Max(1, uilist.maxPerLine);

    /// <summary>Empties the cell window (the caller has put the cells back in the pool).</summary>
    public void ClearCells()
    {
        itemTypeStart = 0;
        itemTypeEnd = 0;
    }

    public void ForceUpdateItems()
    {
        if (IsActiveAndEnabled)
            UpdateBounds(true);
    }

    /// <summary>Lets the user drag and wheel the view (true) or not (false).</summary>
    public void SetScrollDisable(bool value) => m_unlock = value;

    /// <summary>The size of a line: the arrangement's step, or for the auto-sized ones the cell's preferred size (the nominal cell without one).</summary>
    public virtual float GetSize(UIRect? item)
    {
        if (uilist == null)
            return 0;
        switch (uilist.arrangement)
        {
            case UIList.Arrangement.Horizontal:
                return uilist.cellHeight + uilist.SpaceHeight;
            case UIList.Arrangement.Vertical:
                return uilist.cellWidth + uilist.SpaceWidth;
            case UIList.Arrangement.HorizontalAutoCellSize:
                return (item == null ? uilist.cellHeight : Measured(item, RectAxis.Vertical)) + uilist.SpaceHeight;
            case UIList.Arrangement.VerticalAutoCellSize:
                return (item == null ? uilist.cellWidth : Measured(item, RectAxis.Horizontal)) + uilist.SpaceWidth;
            default:
                return 0;
        }
    }

    private static float Measured(UIRect item, RectAxis axis)
    {
        float preferred = LayoutUtility.GetPreferredSize(item, axis);
        return preferred > 0 ? preferred : axis == RectAxis.Horizontal ? item.Size.X : item.Size.Y;
    }

    public virtual Vector2 GetVector(float value)
    {
        if (uilist == null)
            return Vector2.Zero;
        return uilist.arrangement switch
        {
            UIList.Arrangement.Horizontal or UIList.Arrangement.HorizontalAutoCellSize => new Vector2(0, value),
            UIList.Arrangement.Vertical or UIList.Arrangement.VerticalAutoCellSize => new Vector2(-value, 0),
            _ => Vector2.Zero,
        };
    }

    private bool RecyclesVertically => uilist?.arrangement is UIList.Arrangement.Horizontal or UIList.Arrangement.HorizontalAutoCellSize;

    private bool RecyclesHorizontally => uilist?.arrangement is UIList.Arrangement.Vertical or UIList.Arrangement.VerticalAutoCellSize;

    /// <summary>Adds or removes at most one line at each end, as the view needs; true when cells changed.</summary>
    public virtual bool UpdateItems(Bounds viewBounds, Bounds contentBounds)
    {
        if (RecyclesVertically)
        {
            bool end = false;
            if (viewBounds.Min.Y < contentBounds.Min.Y + 1)
                end = Grew(NewLineAtEnd());
            else if (viewBounds.Min.Y > contentBounds.Min.Y + threshold)
                end = DeleteLineAtEnd() > 0;
            if (viewBounds.Max.Y > contentBounds.Max.Y - 1)
                return Grew(NewLineAtStart()) || end;
            if (viewBounds.Max.Y < contentBounds.Max.Y - threshold)
                return DeleteLineAtStart() > 0 || end;
            return end;
        }

        if (RecyclesHorizontally)
        {
            bool end = false;
            if (viewBounds.Max.X > contentBounds.Max.X)
                end = Grew(NewLineAtEnd());
            else if (viewBounds.Max.X < contentBounds.Max.X - threshold)
                end = DeleteLineAtEnd() > 0;
            if (viewBounds.Min.X < contentBounds.Min.X)
                return Grew(NewLineAtStart()) || end;
            if (viewBounds.Min.X > contentBounds.Min.X + threshold)
                return DeleteLineAtStart() > 0 || end;
            return end;
        }

        return false;
    }

    // A line that the threshold does not exceed by a tenth raises it to that: a line just added, as
    // large as the threshold, would otherwise stand past it and be taken away again in the next update.
    private bool Grew(float size)
    {
        if (size <= 0)
            return false;
        if (threshold < size * 1.1f)
            threshold = size * 1.1f;
        return true;
    }

    private void Shift(Vector2 delta)
    {
        if (this.content is not { IsDestroyed: false } content)
            return;
        content.AnchoredPosition += delta;
        m_PrevPosition += delta;
        m_ContentStartPosition += delta;
    }

    private float NewLineAtEnd()
    {
        var list = uilist!;
        int total = totalCount;
        if (itemTypeEnd >= total)
            return 0;
        int per = PerLine;
        int n = per - list.GetItemCount() % per;
        float size = 0;
        for (int k = 0; k < n; k++)
        {
            if (NewCell(front: false) is not { } cell)
                break;
            SetData(cell, itemTypeEnd);
            size = MathF.Max(size, GetSize((UIRect)cell.Transform));
            itemTypeEnd++;
            if (itemTypeEnd >= total)
                break;
        }

        list.Reposition();
        if (reverseDirection)
            Shift(-GetVector(size));
        return size;
    }

    private float DeleteLineAtEnd()
    {
        var list = uilist!;
        int per = PerLine;
        if (itemTypeStart < per || list.GetItemCount() == 0)
            return 0;
        float size = 0;
        for (int k = 0; k < per && list.GetItemCount() > 0; k++)
        {
            size = MathF.Max(size, GetSize(list.listItem[^1]));
            list.IdleItemByIndex(list.GetItemCount() - 1);
            itemTypeEnd--;
            if (itemTypeEnd % per == 0)
                break;
        }

        list.Reposition();
        if (reverseDirection)
            Shift(GetVector(size));
        return size;
    }

    private float NewLineAtStart()
    {
        var list = uilist!;
        int total = totalCount;
        int per = PerLine;
        if (itemTypeStart - per < 0)
            return 0;
        float size = 0;
        for (int k = 0; k < per; k++)
        {
            itemTypeStart--;
            if (itemTypeStart >= total)
            {
                // Entries the data no longer has: the window stays empty above them.
                itemTypeEnd = Math.Min(itemTypeEnd, itemTypeStart);
                continue;
            }

            if (NewCell(front: true) is not { } cell)
            {
                itemTypeStart++;
                break;
            }

            SetData(cell, itemTypeStart);
            if (cell.GetComponent<LayoutGroup>() != null)
                LayoutRebuilder.ForceRebuildLayoutImmediate((UIRect)cell.Transform);
            size = MathF.Max(size, GetSize((UIRect)cell.Transform));
        }

        list.Reposition();
        if (!reverseDirection)
            Shift(GetVector(size));
        return size;
    }

    private float DeleteLineAtStart()
    {
        var list = uilist!;
        int per = PerLine;
        if (itemTypeEnd >= totalCount - 1 || list.GetItemCount() == 0)
            return 0;
        float size = 0;
        for (int k = 0; k < per && list.GetItemCount() > 0; k++)
        {
            size = MathF.Max(size, GetSize(list.listItem[0]));
            list.IdleItemByIndex(0);
            itemTypeStart++;
        }

        list.Reposition();
        if (!reverseDirection)
            Shift(-GetVector(size));
        return size;
    }

    private SceneObject? NewCell(bool front)
    {
        var cell = front ? uilist!.AddListItemFront() : uilist!.AddListItem();
        if (cell == null)
            UIList.LogOnce(ref m_TemplateMissing, "UILoopScrollRect {0}: the list {1} has no template item, no cell can be made", Name, uilist.Name);
        return cell;
    }

    private void SetData(SceneObject cell, int index)
    {
        if (uilist?.onLoopSetData is not { } fill)
            return;
        try
        {
            fill(cell, index);
        }
        catch (Exception e)
        {
            UIList.LogOnce(ref m_SetDataFailed, "UILoopScrollRect {0}: filling cell {1} with entry {2} failed: {3}", Name, cell.Name, index, e);
        }
    }

    /// <summary>Rebuilds the cells so that entry <paramref name="startIdx"/> is among them near the start; its place among the cells.</summary>
    public int RefillCells(int startIdx)
    {
        StopMovement();
        if (uilist == null)
            return 0;
        var list = uilist;
        int total = totalCount;
        int per = PerLine;
        if (total == 0)
        {
            while (list.GetItemCount() > 0)
                list.IdleItemByIndex(list.GetItemCount() - 1);
            ClearCells();
            return 0;
        }

        startIdx = Math.Clamp(startIdx, 0, total - 1);
        int first = reverseDirection ? total - startIdx : startIdx;
        int firstLine = first / per;
        int lines = (total + per - 1) / per;
        int visible = VisibleLines();
        int startLine = Math.Max(0, Math.Min(lines - visible, firstLine));
        itemTypeStart = itemTypeEnd = per * startLine;
        int result = startIdx - itemTypeStart;
        FillFromStart(total);
        int want = Math.Min(itemTypeStart + visible * per, total);
        while (itemTypeEnd < want && NewCell(front: false) is { } cell)
        {
            SetData(cell, itemTypeEnd);
            itemTypeEnd++;
        }

        list.Reposition();
        if (this.content is { IsDestroyed: false } content)
        {
            var at = content.AnchoredPosition;
            content.AnchoredPosition = RecyclesVertically ? at with { X = 0 } : at with { Y = 0 };
        }

        return result;
    }

    private int VisibleLines()
    {
        float line = GetSize(null);
        if (line <= 0 || (m_Viewport ?? viewRect) is not { } view)
            return 0;
        if (uilist!.verticalScroll)
            return (int)MathF.Ceiling(view.Size.Y / line);
        if (uilist.horizontalScroll)
            return (int)MathF.Ceiling(view.Size.X / line);
        return 0;
    }

    /// <summary>Refills the cells with the data from <see cref="itemTypeStart"/> on, after the data count changed.</summary>
    public void RefreshCells()
    {
        if (!IsActiveAndEnabled || uilist == null)
            return;
        int total = totalCount;
        itemTypeEnd = itemTypeStart;
        FillFromStart(total);
        int per = PerLine;
        int filled = itemTypeEnd - itemTypeStart;
        int target = Math.Min(itemTypeStart + per * ((filled + per - 1) / per), total);
        while (itemTypeEnd < target && NewCell(front: false) is { } cell)
        {
            SetData(cell, itemTypeEnd);
            itemTypeEnd++;
        }

        uilist.Reposition();
    }

    // Gives the existing cells, in order, the entries from the window's start; cells past the data go idle.
    // A callback may change the list meanwhile: the window is read again from the cells at the end.
    private void FillFromStart(int total)
    {
        var list = uilist!;
        for (int i = 0; i < list.GetItemCount();)
        {
            if (itemTypeEnd >= total)
            {
                list.IdleItemByIndex(i);
                continue;
            }

            if (list.GetItemByIndex(i) is { } cell)
                SetData(cell, itemTypeEnd);
            itemTypeEnd++;
            i++;
        }

        itemTypeEnd = Math.Min(itemTypeEnd, itemTypeStart + list.GetItemCount());
    }
}
