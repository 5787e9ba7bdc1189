using System.Numerics;
using Zantor.Client.Core;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>The UI object's moves that bring a list item or a scroll view's child into view.</summary>
public sealed partial class ZTUIObject
{
    /// <summary>
    /// Moves the list so that item <paramref name="index"/> starts at its mask's edge, as far as the list reaches.
    /// In loop mode the cells are refilled from that entry first; the index of the cell that now holds it comes back.
    /// </summary>
    public int SetListItemInMaskCenter(int index)
    {
        if (list is not { } l) return index;
        bool looping = l is { IsLoopMode: true, parentLoopScrollRect: not null };
        if (looping) index = l.parentLoopScrollRect!.RefillCells(index);
        if (!TryMaskedItem(l, index, nameof(SetListItemInMaskCenter), out var listRect, out var item, out var mask)) return index;
        if (l.horizontalScroll)
        {
            float offset = ClampedOffset(item.AnchoredPosition.X, listRect.Size.X, mask.Size.X);
            listRect.AnchoredPosition = listRect.AnchoredPosition with { X = -offset };
        }
        else
        {
            float offset = ClampedOffset(-item.AnchoredPosition.Y, listRect.Size.Y, mask.Size.Y);
            listRect.AnchoredPosition = listRect.AnchoredPosition with { Y = offset };
        }
        StopScrollAround(l, looping);
        return index;
    }

    /// <summary>Moves the list along x so that item <paramref name="index"/> sits in the middle of its mask, as far as the list reaches.</summary>
    public void SetListItemInMaskCenterHorizontal(int index)
    {
        if (list is not { } l || !TryMaskedItem(l, index, nameof(SetListItemInMaskCenterHorizontal), out var listRect, out var item, out var mask)) return;
        float centred = item.AnchoredPosition.X - (mask.Size.X / 2 - item.Size.X / 2);
        float offset = ClampedOffset(centred, listRect.Size.X, mask.Size.X);
        listRect.AnchoredPosition = listRect.AnchoredPosition with { X = -offset };
        StopScrollAround(l, l is { IsLoopMode: true, parentLoopScrollRect: not null });
    }

    /// <summary>
    /// Scrolls the scroll view on this object so that the child <paramref name="name"/> comes to the middle of the
    /// viewport along axis <paramref name="axis"/> (1 vertical; 0 and 2 horizontal), as far as the content reaches.
    /// </summary>
    public void ScrollrectToCenter(string? name, int axis)
    {
        if (axis is < 0 or > 2) throw new IndexOutOfRangeException($"ScrollrectToCenter: axis {axis} is not 0, 1 or 2");
        if (scrollRect is not { } scroll || scroll.Content is not { IsDestroyed: false } content || scroll.ViewRect is not { } view) return;
        if (FindChildEX(name)?.rectTrans is not { } child)
        {
            ZTLogManager.Instance.LogWarn("{0} ScrollrectToCenter: no child {1}", ZTUIManager.GetScenePath(Transform), name);
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        var viewBounds = ScrollGeometry.ViewBounds(view);
        var childBounds = ScrollGeometry.ContentBounds(view, child, corners);
        var contentBounds = ScrollGeometry.ContentBounds(view, content, corners);
        int along = axis == 1 ? 1 : 0;
        float room = contentBounds.Size[along] - viewBounds.Size[along];
        if (room <= 0) return;
        // The child right of (or above) the middle needs the position to grow towards the far end.
        float delta = (childBounds.Center[along] - viewBounds.Center[along]) / room;
        if (along == 1) scroll.VerticalNormalizedPosition = Math.Clamp(scroll.VerticalNormalizedPosition + delta, 0, 1);
        else scroll.HorizontalNormalizedPosition = Math.Clamp(scroll.HorizontalNormalizedPosition + delta, 0, 1);
    }

    // An offset of the list into its mask: none when the list is shorter than the mask, else kept within the list.
    private static float ClampedOffset(float offset, float listLength, float maskLength) =>
        listLength < maskLength ? 0 : Math.Clamp(offset, 0, listLength - maskLength);

    private bool TryMaskedItem(UIList l, int index, string operation, out UIRect listRect, out UIRect item, out UIRect mask)
    {
        listRect = null!;
        item = null!;
        mask = null!;
        string? missing = null;
        if (l.GetItemByIndex(index)?.Transform is not UIRect found) missing = $"no item {index} of {l.GetItemCount()}";
        else if (RectMask.Enclosing(found)?.Transform is not UIRect masked) missing = "the item lies under no rectangle mask";
        else if (l.rectTrans is not { } own) missing = "the list has no rectangle";
        else
        {
            (listRect, item, mask) = (own, found, masked);
            return true;
        }
        ZTLogManager.Instance.LogWarn("{0} {1}: {2}", ZTUIManager.GetScenePath(Transform), operation, missing);
        return false;
    }

    // The centring put the list where it wants it: a glide left over would carry it off again.
    private static void StopScrollAround(UIList l, bool looping)
    {
        if (looping)
        {
            l.parentLoopScrollRect!.StopMovement();
            return;
        }
        l.SceneObject.GetComponentInParent<ScrollView>()?.StopMovement();
    }
}
