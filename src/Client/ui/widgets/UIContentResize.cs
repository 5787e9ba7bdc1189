/*
 * Drives its own rectangle's size from the layout system's preferred sizes, held within
 * configurable limits. Enabling, a change of rectangle size or a new limit value only marks the
 * layout for rebuild; the rebuild then calls the SetLayout methods, and both run the same Resize
 * over the two axes.
 */
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

/// <summary>
/// Sizes its rectangle to its preferred size, at least the minimum and, where a maximum above 0 is
/// set, at most the maximum.
/// </summary>
public sealed class UIContentResize : UIBehaviour, ILayoutSelfController
{
    private UIRect? m_Rect;
    private readonly DrivenRectTracker m_Tracker = new();
    private float m_maxTextWidth;
    private float m_maxTextHeight;
    private float m_minTextWidth;
    private float m_minTextHeight;

    public float maxTextWidth
    {
        get => m_maxTextWidth;
        set => Set(ref m_maxTextWidth, value);
    }

    public float maxTextHeight
    {
        get => m_maxTextHeight;
        set => Set(ref m_maxTextHeight, value);
    }

    public float minTextWidth
    {
        get => m_minTextWidth;
        set => Set(ref m_minTextWidth, value);
    }

    public float minTextHeight
    {
        get => m_minTextHeight;
        set => Set(ref m_minTextHeight, value);
    }

    /// <summary>
    /// Looked up on first use and cached; a null result is not kept, so the next access asks again.
    /// </summary>
    private UIRect? rectTransform => m_Rect ??= Rect;

    public void SetLayoutHorizontal() => Resize();

    public void SetLayoutVertical() => Resize();

    private void Resize()
    {
        if (rectTransform is not { } rect)
            return;
        // Cleared before adding, so repeated passes do not pile up entries for the same rectangle.
        m_Tracker.Clear();
        m_Tracker.Add(this, rect, DrivenRectProperties.SizeDeltaX | DrivenRectProperties.SizeDeltaY);
        // Width goes first, because the preferred height of wrapped content can depend on the
        // width it has been given.
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Limit(LayoutUtility.GetPreferredWidth(rect), m_minTextWidth, m_maxTextWidth));
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, Limit(LayoutUtility.GetPreferredHeight(rect), m_minTextHeight, m_maxTextHeight));
    }

    /// <summary>At least the minimum; at most the maximum only when it is above 0.</summary>
    public static float Limit(float preferred, float min, float max)
    {
        // The maximum is applied last and so beats a larger minimum: preferred 50, min 80, max 60
        // gives 80, then 60; with max 0 the result stays 80.
        float size = MathF.Max(preferred, min);
        return max > 0 ? MathF.Min(size, max) : size;
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        // Marked directly, since SetDirty drops the request when the component does not count as
        // active.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectSizeChanged() => SetDirty();

    private void Set(ref float field, float value)
    {
        // An unchanged value returns early, so setting the same limit repeatedly requests no
        // rebuild.
        if (field == value)
            return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
