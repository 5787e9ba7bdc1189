/*
 * Holds sizes set from outside and hands them unchanged to the layout passes, which read them
 * through ILayoutElement. A setter that changes a value, enabling, disabling or a new parent
 * queues a layout rebuild for the rectangle.
 */
namespace Zantor.Platform.UI.Layout;

/// <summary>
/// Sizes an author gives a rectangle for the layout groups (a negative value says nothing), at a
/// priority above the graphics' own (1), or takes the rectangle out of its group's layout.
/// </summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool m_IgnoreLayout;
    private float m_MinWidth = -1;
    private float m_MinHeight = -1;
    private float m_PreferredWidth = -1;
    private float m_PreferredHeight = -1;
    private float m_FlexibleWidth = -1;
    private float m_FlexibleHeight = -1;
    /// <summary>
    /// A layout group reports priority 0, so on the same object any non-negative size given here
    /// wins over the group's.
    /// </summary>
    private int m_LayoutPriority = 1;

    public bool IgnoreLayout
    {
        get => m_IgnoreLayout;
        set => Set(ref m_IgnoreLayout, value);
    }

    public float MinWidth
    {
        get => m_MinWidth;
        set => Set(ref m_MinWidth, value);
    }

    public float MinHeight
    {
        get => m_MinHeight;
        set => Set(ref m_MinHeight, value);
    }

    public float PreferredWidth
    {
        get => m_PreferredWidth;
        set => Set(ref m_PreferredWidth, value);
    }

    public float PreferredHeight
    {
        get => m_PreferredHeight;
        set => Set(ref m_PreferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => m_FlexibleWidth;
        set => Set(ref m_FlexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => m_FlexibleHeight;
        set => Set(ref m_FlexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => m_LayoutPriority;
        set => Set(ref m_LayoutPriority, value);
    }

    /// <summary>
    /// Both input passes are empty because the sizes are stored, not computed from content or
    /// children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.EnsureHooked(UIRebuildRegistry.For(World));
        SetDirty();
    }

    /// <summary>
    /// The layout must also be queued when the element stops counting, which is why SetDirty checks
    /// only for destruction and not for being enabled.
    /// </summary>
    protected override void OnDisable() => SetDirty();

    protected override void OnParentChanged() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value queues nothing, so setting the same size repeatedly causes no
        // layout work.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    private void SetDirty()
    {
        if (!IsDestroyed)
        {
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }
    }
}
