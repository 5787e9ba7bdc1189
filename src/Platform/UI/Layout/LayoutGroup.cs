using System.Numerics;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;

namespace Zantor.Platform.UI.Layout;

/// <summary>
/// The base of the components that place their children: the children it lays out
/// (<see cref="RectChildren"/>: active, with a rectangle, not ignoring layout), the padding kept
/// inside its edges, where the children sit when they need less room than there is
/// (<see cref="ChildAlignment"/>), and the sizes it reports as a layout element. Children are placed
/// from the top left, their anchors, positions and sizes along each axis driven. Changes of its
/// settings, its size or its children queue its layout.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<UIRect> m_RectChildren = new();
    private readonly List<LayoutParts> m_ChildParts = new();
    [DerivedState]
    private DrivenRectProperties m_DrivenOfChildren;
    private RectOffset m_Padding = new();
    private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;
    private Vector2 m_TotalMin;
    private Vector2 m_TotalPreferred;
    private Vector2 m_TotalFlexible;

    public RectOffset Padding
    {
        get => m_Padding;
        set
        {
            m_Padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => m_ChildAlignment;
        set
        {
            m_ChildAlignment = value;
            SetDirty();
        }
    }

    public IReadOnlyList<UIRect> RectChildren => m_RectChildren;

    protected List<UIRect> Children => m_RectChildren;

    /// <summary>The layout components of <see cref="Children"/>, in the same order.</summary>
    internal List<LayoutParts> ChildParts => m_ChildParts;

    /// <summary>What the group drives of each of its <see cref="RectChildren"/> (one record for all of them, kept without a cost per child).</summary>
    public DrivenRectProperties DrivenOfChildren => IsActiveAndEnabled ? m_DrivenOfChildren : DrivenRectProperties.None;

    public float MinWidth => m_TotalMin.X;

    public float PreferredWidth => m_TotalPreferred.X;

    public float FlexibleWidth => m_TotalFlexible.X;

    public float MinHeight => m_TotalMin.Y;

    public float PreferredHeight => m_TotalPreferred.Y;

    public float FlexibleHeight => m_TotalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>Gathers the children to lay out; a derived group then adds its widths.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        m_RectChildren.Clear();
        m_ChildParts.Clear();
        m_DrivenOfChildren = DrivenRectProperties.None;
        if (Rect is not { } rect)
        {
            return;
        }

        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is UIRect child && child.SceneObject.ActiveInHierarchy)
            {
                var parts = child.LayoutParts;
                if (!parts.IsIgnored())
                {
                    m_RectChildren.Add(child);
                    m_ChildParts.Add(parts);
                }
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Queues the layout of the group (and of the groups above it).</summary>
    public void SetDirty()
    {
        if (IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, RectAxis axis)
    {
        if (axis == RectAxis.Horizontal)
        {
            m_TotalMin.X = min;
            m_TotalPreferred.X = preferred;
            m_TotalFlexible.X = flexible;
        }
        else
        {
            m_TotalMin.Y = min;
            m_TotalPreferred.Y = preferred;
            m_TotalFlexible.Y = flexible;
        }
    }

    public float GetTotalMinSize(RectAxis axis) => axis == RectAxis.Horizontal ? m_TotalMin.X : m_TotalMin.Y;

    public float GetTotalPreferredSize(RectAxis axis) => axis == RectAxis.Horizontal ? m_TotalPreferred.X : m_TotalPreferred.Y;

    public float GetTotalFlexibleSize(RectAxis axis) => axis == RectAxis.Horizontal ? m_TotalFlexible.X : m_TotalFlexible.Y;

    /// <summary>0 start (left, top), 0.5 centre, 1 end (right, bottom) of the alignment on an axis.</summary>
    protected float GetAlignmentOnAxis(RectAxis axis) =>
        axis == RectAxis.Horizontal ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;

    /// <summary>Where the children's block starts on an axis when it takes <paramref name="requiredWithoutPadding"/>.</summary>
    protected float GetStartOffset(RectAxis axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + (axis == RectAxis.Horizontal ? m_Padding.Horizontal : m_Padding.Vertical);
        float available = Size(axis);
        float surplus = available - required;
        return (axis == RectAxis.Horizontal ? m_Padding.Left : m_Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>The group's own size on an axis.</summary>
    protected float Size(RectAxis axis) => Rect is { } r ? (axis == RectAxis.Horizontal ? r.Size.X : r.Size.Y) : 0f;

    /// <summary>Places a child at <paramref name="position"/> from the left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(UIRect child, RectAxis axis, float position)
    {
        float size = axis == RectAxis.Horizontal ? child.Size.X : child.Size.Y;
        Place(child, axis, position, size, drivesSize: false);
    }

    /// <summary>Places a child at <paramref name="position"/> from the left or top edge with <paramref name="size"/>.</summary>
    protected void SetChildAlongAxis(UIRect child, RectAxis axis, float position, float size) => Place(child, axis, position, size, drivesSize: true);

    // The child hangs on the left or top edge: both anchors there, the size as the delta, the
    // anchored position the inset plus the pivot's share of the size.
    private void Place(UIRect child, RectAxis axis, float position, float size, bool drivesSize)
    {
        m_DrivenOfChildren |= axis == RectAxis.Horizontal
            ? DrivenRectProperties.AnchoredPositionX | DrivenRectProperties.AnchorMinX | DrivenRectProperties.AnchorMaxX | (drivesSize ? DrivenRectProperties.SizeDeltaX : DrivenRectProperties.None)
            : DrivenRectProperties.AnchoredPositionY | DrivenRectProperties.AnchorMinY | DrivenRectProperties.AnchorMaxY | (drivesSize ? DrivenRectProperties.SizeDeltaY : DrivenRectProperties.None);
        child.SetInsetAndSizeFromParentEdge(axis == RectAxis.Horizontal ? RectEdge.Left : RectEdge.Top, position, size);
    }

    protected override void OnEnable()
    {
        LayoutRebuilder.EnsureHooked(UIRebuildRegistry.For(World));
        SetDirty();
    }

    /// <summary>Records what the group drives of every child (for a group that sets rectangles itself).</summary>
    protected void AddDrivenOfChildren(DrivenRectProperties properties) => m_DrivenOfChildren |= properties;

    protected override void OnDisable()
    {
        m_DrivenOfChildren = DrivenRectProperties.None;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnRectSizeChanged()
    {
        // Its own size is set during the layout step itself (by a parent group or a fitter): that needs no second pass.
        if (!UIRebuildRegistry.For(World).IsRebuildingLayout)
        {
            SetDirty();
        }
    }

    protected override void OnChildrenChanged() => SetDirty();
}
