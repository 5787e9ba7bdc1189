using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Layout;

/// <summary>
/// Places the children in one row or one column with <see cref="Spacing"/> between them. Along the
/// line each child gets its minimum size, growing towards its preferred size as room allows, and
/// then a share of what is left by its flexible size; across the line it fills the group (up to its
/// preferred size unless it is flexible). With child control off on an axis a child keeps its own
/// size there and only moves; force expand makes every child at least flexible 1 on that axis.
/// A line that needs less room than the group sits where <see cref="LayoutGroup.ChildAlignment"/> says.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float m_Spacing;
    private bool m_ChildForceExpandWidth = true;
    private bool m_ChildForceExpandHeight = true;
    private bool m_ChildControlWidth = true;
    private bool m_ChildControlHeight = true;

    // The children's sizes on each axis, found by the input pass and used by the set pass after it.
    [DerivedState]
    private (float Min, float Preferred, float Flexible)[] m_Sizes = Array.Empty<(float, float, float)>();
    [DerivedState]
    private int m_SizedChildren;

    public float Spacing
    {
        get => m_Spacing;
        set
        {
            m_Spacing = value;
            SetDirty();
        }
    }

    public bool ChildForceExpandWidth
    {
        get => m_ChildForceExpandWidth;
        set
        {
            m_ChildForceExpandWidth = value;
            SetDirty();
        }
    }

    public bool ChildForceExpandHeight
    {
        get => m_ChildForceExpandHeight;
        set
        {
            m_ChildForceExpandHeight = value;
            SetDirty();
        }
    }

    public bool ChildControlWidth
    {
        get => m_ChildControlWidth;
        set
        {
            m_ChildControlWidth = value;
            SetDirty();
        }
    }

    public bool ChildControlHeight
    {
        get => m_ChildControlHeight;
        set
        {
            m_ChildControlHeight = value;
            SetDirty();
        }
    }

    /// <summary>The sizes the line reports on an axis (<paramref name="isVertical"/>: the line runs down).</summary>
    protected void CalcAlongAxis(RectAxis axis, bool isVertical)
    {
        var padding = Padding;
        float combinedPadding = axis == RectAxis.Horizontal ? padding.Horizontal : padding.Vertical;
        bool control = axis == RectAxis.Horizontal ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == RectAxis.Horizontal ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0;
        bool across = isVertical ^ (axis == RectAxis.Vertical);
        var children = Children;
        var parts = ChildParts;
        if (m_Sizes.Length < children.Count * 2)
        {
            m_Sizes = new (float, float, float)[children.Count * 2];
        }

        m_SizedChildren = children.Count;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], parts[i], axis, control, expand, out float min, out float preferred, out float flexible);
            m_Sizes[i * 2 + (int)axis] = (min, preferred, flexible);
            if (across)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }

        if (!across && children.Count > 0)
        {
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places and sizes the children on an axis.</summary>
    protected void SetChildrenAlongAxis(RectAxis axis, bool isVertical)
    {
        var padding = Padding;
        float size = Size(axis);
        bool control = axis == RectAxis.Horizontal ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == RectAxis.Horizontal ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == RectAxis.Vertical);
        var children = Children;
        if (across)
        {
            float inner = size - (axis == RectAxis.Horizontal ? padding.Horizontal : padding.Vertical);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                SizesOf(i, child, axis, control, expand, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float own = axis == RectAxis.Horizontal ? child.Size.X : child.Size.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }

            return;
        }

        float pos = axis == RectAxis.Horizontal ? padding.Left : padding.Top;
        float totalMin = GetTotalMinSize(axis);
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float flexibleShare = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0)
            {
                pos = GetStartOffset(axis, totalPreferred - (axis == RectAxis.Horizontal ? padding.Horizontal : padding.Vertical));
            }
            else
            {
                flexibleShare = surplus / totalFlexible;
            }
        }

        float towardsPreferred = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            SizesOf(i, child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * towardsPreferred + flexible * flexibleShare;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == RectAxis.Horizontal ? child.Size.X : child.Size.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }

            pos += childSize + m_Spacing;
        }
    }

    // The sizes the input pass found, unless the children changed since (a set pass called on its own).
    private void SizesOf(int i, UIRect child, RectAxis axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (m_SizedChildren == Children.Count && i * 2 + (int)axis < m_Sizes.Length)
        {
            (min, preferred, flexible) = m_Sizes[i * 2 + (int)axis];
            return;
        }

        GetChildSizes(child, child.LayoutParts, axis, control, expand, out min, out preferred, out flexible);
    }

    private static void GetChildSizes(UIRect child, LayoutParts parts, RectAxis axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == RectAxis.Horizontal ? child.Size.X : child.Size.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            parts.GetSizes(axis, out min, out preferred, out flexible);
        }

        if (expand)
        {
            flexible = MathF.Max(flexible, 1);
        }
    }
}
