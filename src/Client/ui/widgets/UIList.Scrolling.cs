using System.Collections;
using Zantor.Platform.Tweening;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

public partial class UIList
{
    private bool m_AutoScrolling;
    private float m_AutoScrollOffset;
    private UIRect? m_ViewRect;

    /// <summary>A cell-wise scroll is running.</summary>
    public bool AutoScrolling => m_AutoScrolling;

    /// <summary>Moves the list up over <paramref name="time"/> seconds so its bottom meets the bottom of the scroll view above it.</summary>
    public void ScrollToBottom(float time)
    {
        if (rectTrans == null || Transform.Parent?.SceneObject.GetComponentInParent<ScrollView>() is not { } scroll || scroll.Rect is not { } view)
            return;
        float listHeight = rectTrans.Size.Y;
        float viewHeight = view.SizeDelta.Y;
        if (viewHeight < listHeight)
            TweenSystem.Current.MoveLocalY(rectTrans, listHeight - viewHeight, time);
    }

    /// <summary>Scrolls a sideways loop list by one cell (direction above 0 towards the start), or to the nearest cell edge.</summary>
    public void ScrollToNextItem(int direction)
    {
        if (m_AutoScrolling || rectTrans == null || !ScrollAllowed(direction))
            return;
        float x = rectTrans.AnchoredPosition.X;
        float r = MathF.Abs(x) % cellWidth;
        float offset = r < AutoScrollOffsetDelta || cellWidth - r < AutoScrollOffsetDelta
            ? cellWidth * direction
            : direction > 0 ? r : r - cellWidth;
        if (offset == 0)
            return;
        m_AutoScrollOffset = offset;
        // The routine runs only while the list is on; a list that has switched itself off would
        // leave the flag set for good, and the loop view refuses drags while it is.
        Enabled = true;
        m_AutoScrolling = true;
        StartRoutine(AutoScroll());
    }

    private bool ScrollAllowed(int direction)
    {
        if (parentLoopScrollRect == null || rectTrans == null)
            return true;
        m_ViewRect ??= parentLoopScrollRect.Rect;
        float x = rectTrans.AnchoredPosition.X;
        if (direction > 0 && parentLoopScrollRect.itemTypeStart == 0 && x >= -1)
            return false;
        if (direction < 0 && parentLoopScrollRect.itemTypeEnd == parentLoopScrollRect.totalCount && m_ViewRect != null)
        {
            float viewWidth = m_ViewRect.Size.X;
            float viewX = m_ViewRect.AnchoredPosition.X;
            float listRight = x + rectTrans.Size.X / 2;
            if (listRight <= viewX + viewWidth / 2 + cellWidth - viewWidth % cellWidth)
                return false;
        }

        return true;
    }

    private IEnumerator AutoScroll()
    {
        while (m_AutoScrolling && rectTrans is { IsDestroyed: false } own)
        {
            var at = own.AnchoredPosition;
            if (MathF.Abs(m_AutoScrollOffset) < AutoScrollOffsetDelta || AutoScrollOffsetDelta <= 0)
            {
                own.AnchoredPosition = at with { X = at.X + m_AutoScrollOffset };
                m_AutoScrollOffset = 0;
                m_AutoScrolling = false;
                Reposition();
                yield break;
            }

            float step = MathF.Sign(m_AutoScrollOffset) * AutoScrollOffsetDelta;
            own.AnchoredPosition = at with { X = at.X + step };
            m_AutoScrollOffset -= step;
            yield return null;
        }

        m_AutoScrolling = false;
    }
}
