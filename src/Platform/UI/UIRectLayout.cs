using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.UI;

/// <summary>An edge of a parent's rectangle.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

public partial class UIRect
{
    [Scene.DerivedState]
    private LayoutParts? m_LayoutParts;

    [Scene.DerivedState]
    private List<(DrivenRectTracker Tracker, object Driver, DrivenRectProperties Properties)>? m_DrivenBy;

    /// <summary>The layout components on this object, looked up again only when its components change.</summary>
    internal LayoutParts LayoutParts
    {
        get
        {
            var parts = m_LayoutParts ??= new LayoutParts();
            if (parts.Version != SceneObject.ComponentsVersion)
            {
                parts.Refresh(SceneObject);
            }

            return parts;
        }
    }

    /// <summary>Which trackers drive which properties of this rectangle (most have one or none).</summary>
    internal List<(DrivenRectTracker Tracker, object Driver, DrivenRectProperties Properties)>? DrivenBy
    {
        get => m_DrivenBy;
        set => m_DrivenBy = value;
    }

    /// <summary>
    /// Hangs the rectangle on one edge of its parent: both anchors on that edge along its axis,
    /// <paramref name="size"/> along the axis and <paramref name="inset"/> from the edge to its
    /// near side. The other axis is kept. One placement for the four values (what layout groups use).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        float anchor = far ? 1f : 0f;
        float pivot = horizontal ? m_Pivot.X : m_Pivot.Y;
        float position = far ? -inset - size * (1f - pivot) : inset + size * pivot;
        bool same = horizontal
            ? m_AnchorMin.X == anchor && m_AnchorMax.X == anchor && m_SizeDelta.X == size && m_AnchoredPosition.X == position
            : m_AnchorMin.Y == anchor && m_AnchorMax.Y == anchor && m_SizeDelta.Y == size && m_AnchoredPosition.Y == position;
        if (same)
        {
            return;
        }

        if (horizontal)
        {
            m_AnchorMin.X = anchor;
            m_AnchorMax.X = anchor;
            m_SizeDelta.X = size;
            m_AnchoredPosition.X = position;
        }
        else
        {
            m_AnchorMin.Y = anchor;
            m_AnchorMax.Y = anchor;
            m_SizeDelta.Y = size;
            m_AnchoredPosition.Y = position;
        }

        Apply();
    }
}
