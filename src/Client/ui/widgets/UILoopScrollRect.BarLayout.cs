/*
 * Resizes the viewport and the two scroll bars so that an expanding bar takes room only while its
 * axis overflows. The pre-layout pass caches the bars' rectangles, their thickness and the two
 * expand flags, and the layout pass relies on that cache. The horizontal step settles the
 * viewport's size and measures the bounds, then the vertical step fits the bars to the scroll
 * needs found there, so the two steps must run in that order.
 */
using System.Numerics;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

// A bar set to hide and expand the viewport gives its room to the view while its axis needs no
// scrolling, and the other bar stops short of it while it shows.
public partial class UILoopScrollRect : ILayoutController
{
    /// <summary>
    /// Both expand flags require the viewport and any assigned bar to be direct children of this
    /// object, because the stretched anchors set during layout are relative to the parent.
    /// </summary>
    private bool m_HSliderExpand;
    private bool m_VSliderExpand;
    private float m_HSliderHeight;
    private float m_VSliderWidth;
    private UIRect? m_Rect;
    private UIRect? m_HorizontalScrollbarRect;
    private UIRect? m_VerticalScrollbarRect;
    private readonly DrivenRectTracker m_Tracker = new();

    private UIRect? rectTransform => m_Rect ??= Rect;

    // The canvas rebuild's pre-layout phase.
    private void UpdateCachedData()
    {
        m_HorizontalScrollbarRect = m_HorizontalScrollbar?.Rect;
        m_VerticalScrollbarRect = m_VerticalScrollbar?.Rect;
        var own = Transform;
        // With no viewport set, viewRect is the component's own rectangle, which is not its own
        // child, so both flags come out false. A missing bar passes the child test and fails its
        // own null test, so one bar can expand without the other.
        bool viewIsChild = viewRect?.Parent == own;
        bool hIsChild = m_HorizontalScrollbarRect == null || m_HorizontalScrollbarRect.Parent == own;
        bool vIsChild = m_VerticalScrollbarRect == null || m_VerticalScrollbarRect.Parent == own;
        bool allChildren = viewIsChild && hIsChild && vIsChild;
        m_HSliderExpand = allChildren && m_HorizontalScrollbarRect != null && m_HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_VSliderExpand = allChildren && m_VerticalScrollbarRect != null && m_VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_HSliderHeight = m_HorizontalScrollbarRect?.Size.Y ?? 0;
        m_VSliderWidth = m_VerticalScrollbarRect?.Size.X ?? 0;
    }

    public void SetLayoutHorizontal()
    {
        m_Tracker.Clear();
        if ((m_HSliderExpand || m_VSliderExpand) && viewRect is { } view && view != Rect)
        {
            m_Tracker.Add(this, view, DrivenRectProperties.AnchorMin | DrivenRectProperties.AnchorMax | DrivenRectProperties.SizeDelta | DrivenRectProperties.AnchoredPosition);
            // The view fills its parent first, so overflow is judged with no bar taking room. With
            // anchors at 0 and 1, SizeDelta is the difference from the parent's size.
            view.AnchorMin = Vector2.Zero;
            view.AnchorMax = Vector2.One;
            view.SizeDelta = Vector2.Zero;
            view.AnchoredPosition = Vector2.Zero;
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            UpdateBounds(false);
            if (m_VSliderExpand && vScrollingNeeded)
            {
                // A bar 20 wide with spacing 2 gives -22, a view 22 narrower than its parent. The
                // content is laid out and measured again because the narrower view can change what
                // the horizontal test finds.
                view.SizeDelta = new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), view.SizeDelta.Y);
                LayoutRebuilder.ForceRebuildLayoutImmediate(content);
                UpdateBounds(false);
            }

            if (m_HSliderExpand && hScrollingNeeded)
            {
                // X keeps whatever the side bar took; measuring again lets the last test see the
                // shorter view.
                view.SizeDelta = new Vector2(view.SizeDelta.X, -(m_HSliderHeight + m_HorizontalScrollbarSpacing));
                UpdateBounds(false);
            }

            // The bar that now shows below may take room that makes the side bar needed after all.
            if (m_VSliderExpand && vScrollingNeeded && view.SizeDelta.X == 0 && view.SizeDelta.Y < 0)
                view.SizeDelta = new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), view.SizeDelta.Y);
        }
    }

    public void SetLayoutVertical()
    {
        UpdateScrollbarLayout();
        UpdateBounds(false);
    }

    private void UpdateScrollbarLayout()
    {
        // The vertical bar's flag decides the horizontal bar's length, as the two would otherwise
        // meet in the corner. Only the X side is driven, so the bar's thickness and Y placement
        // stay as set.
        if (m_VSliderExpand && m_HorizontalScrollbarRect is { } h)
        {
            m_Tracker.Add(this, h, DrivenRectProperties.AnchorMinX | DrivenRectProperties.AnchorMaxX | DrivenRectProperties.SizeDeltaX | DrivenRectProperties.AnchoredPositionX);
            h.AnchorMin = new Vector2(0, h.AnchorMin.Y);
            h.AnchorMax = new Vector2(1, h.AnchorMax.Y);
            h.AnchoredPosition = new Vector2(0, h.AnchoredPosition.Y);
            h.SizeDelta = new Vector2(vScrollingNeeded ? -(m_VSliderWidth + m_VerticalScrollbarSpacing) : 0, h.SizeDelta.Y);
        }

        if (m_HSliderExpand && m_VerticalScrollbarRect is { } v)
        {
            m_Tracker.Add(this, v, DrivenRectProperties.AnchorMinY | DrivenRectProperties.AnchorMaxY | DrivenRectProperties.SizeDeltaY | DrivenRectProperties.AnchoredPositionY);
            v.AnchorMin = new Vector2(v.AnchorMin.X, 0);
            v.AnchorMax = new Vector2(v.AnchorMax.X, 1);
            v.AnchoredPosition = new Vector2(v.AnchoredPosition.X, 0);
            v.SizeDelta = new Vector2(v.SizeDelta.X, hScrollingNeeded ? -(m_HSliderHeight + m_HorizontalScrollbarSpacing) : 0);
        }
    }
}
