using Zantor.Platform.UI.Events;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.UI;

/// <summary>
/// What a slider and a scroll bar share: the direction their value grows in, the handle that shows
/// it (its anchors along the axis are driven, and recorded as driven), a drag that starts at once
/// without the drag threshold, and the visuals laid again whenever the value, the parts or the size change.
/// </summary>
public abstract class AxisControl : Selectable, IInitializePotentialDragReceiver
{
    private SliderDirection m_Direction;
    private UIRect? m_HandleRect;

    protected DrivenRectTracker Tracker { get; } = new();

    public UIRect? HandleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    public RectAxis Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? RectAxis.Horizontal : RectAxis.Vertical;

    protected bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The anchors along the axis, as the tracker records them.</summary>
    protected DrivenRectProperties AxisAnchors => Axis == RectAxis.Horizontal
        ? DrivenRectProperties.AnchorMinX | DrivenRectProperties.AnchorMaxX
        : DrivenRectProperties.AnchorMinY | DrivenRectProperties.AnchorMaxY;

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    /// <summary>Sets a rectangle's anchors along the axis to <paramref name="min"/> .. <paramref name="max"/>.</summary>
    protected void SetAxisAnchors(UIRect rect, float min, float max)
    {
        Tracker.Add(this, rect, AxisAnchors);
        var anchorMin = rect.AnchorMin;
        var anchorMax = rect.AnchorMax;
        if (Axis == RectAxis.Horizontal)
        {
            anchorMin.X = min;
            anchorMax.X = max;
        }
        else
        {
            anchorMin.Y = min;
            anchorMax.Y = max;
        }

        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
    }

    /// <summary>Lays the fill and the handle for the current value.</summary>
    protected abstract void UpdateVisuals();

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnDisable()
    {
        Tracker.Clear();
        base.OnDisable();
    }

    protected override void OnRectSizeChanged() => UpdateVisuals();
}
