namespace Zantor.Platform.UI.Layout;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>
/// Sizes its own rectangle on each axis to the minimum or preferred size its layout components
/// report (a text's, a group's), keeping its anchors; the size delta of a fitted axis is driven.
/// <see cref="SetLayoutVertical"/> may be called directly to bring the height up to date at once.
/// </summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    private readonly DrivenRectTracker m_Tracker = new();
    private FitMode m_HorizontalFit;
    private FitMode m_VerticalFit;

    public FitMode HorizontalFit
    {
        get => m_HorizontalFit;
        set
        {
            m_HorizontalFit = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => m_VerticalFit;
        set
        {
            m_VerticalFit = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal()
    {
        m_Tracker.Clear();
        Fit(RectAxis.Horizontal);
    }

    public void SetLayoutVertical() => Fit(RectAxis.Vertical);

    protected override void OnEnable()
    {
        LayoutRebuilder.EnsureHooked(UIRebuildRegistry.For(World));
        SetDirty();
    }

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnRectSizeChanged()
    {
        if (!UIRebuildRegistry.For(World).IsRebuildingLayout)
        {
            SetDirty();
        }
    }

    private void Fit(RectAxis axis)
    {
        if (Rect is not { } rect)
        {
            return;
        }

        var mode = axis == RectAxis.Horizontal ? m_HorizontalFit : m_VerticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        m_Tracker.Add(this, rect, axis == RectAxis.Horizontal ? DrivenRectProperties.SizeDeltaX : DrivenRectProperties.SizeDeltaY);
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    private void SetDirty()
    {
        if (IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }
    }
}
