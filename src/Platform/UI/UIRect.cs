using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>An axis of a rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The placement of a UI element as a rectangle inside its parent's rectangle: two anchors (the
/// corners of the part of the parent it follows, 0..1), a pivot (the point of its own rectangle it
/// is placed and turned by, 0..1 from the bottom left), the anchored position (the pivot's offset
/// from the anchors' reference point) and the size delta (what the rectangle adds to the distance
/// between the anchors). The local position is kept in step: setting either one moves the other,
/// and a parent that changes size moves and resizes its children as their anchors say.
/// Under a parent that is no rectangle, the parent's rectangle is a point at its origin.
/// </summary>
public partial class UIRect : Transform
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f, 100f);
    private Vector2 m_Size = new(100f, 100f);
    [DerivedState]
    private bool m_Applying;

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set
        {
            if (value != m_AnchorMin)
            {
                m_AnchorMin = value;
                Apply();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set
        {
            if (value != m_AnchorMax)
            {
                m_AnchorMax = value;
                Apply();
            }
        }
    }

    public Vector2 Pivot
    {
        get => m_Pivot;
        set
        {
            if (value != m_Pivot)
            {
                m_Pivot = value;
                Apply(pivotMoved: true);
            }
        }
    }

    /// <summary>Where the pivot stands from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set
        {
            if (value != m_AnchoredPosition)
            {
                m_AnchoredPosition = value;
                Apply();
            }
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(m_AnchoredPosition, LocalPosition.Z);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            m_Applying = true;
            LocalPosition = new Vector3(LocalPosition.X, LocalPosition.Y, value.Z);
            m_Applying = false;
            Apply();
        }
    }

    /// <summary>The size minus the distance between the anchors: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set
        {
            if (value != m_SizeDelta)
            {
                m_SizeDelta = value;
                Apply();
            }
        }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var d = value - OffsetMin;
            m_SizeDelta -= d;
            m_AnchoredPosition += d * (Vector2.One - m_Pivot);
            Apply();
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var d = value - OffsetMax;
            m_SizeDelta += d;
            m_AnchoredPosition += d * m_Pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin. Its size may be negative
    /// (a size delta smaller than minus the anchors' distance); nothing divides by it.</summary>
    public RectF Rect => new(-m_Pivot.X * m_Size.X, -m_Pivot.Y * m_Size.Y, m_Size.X, m_Size.Y);

    public Vector2 Size => m_Size;

    /// <summary>Grows whenever any rectangle's size or pivot changed (with <see cref="Transform.WorldChanges"/>,
    /// what tells a cache of rectangles that it is stale).</summary>
    public static int LayoutChanges { get; private set; }

    /// <summary>The parent's rectangle when the parent is one; null otherwise.</summary>
    public UIRect? ParentRect => Parent as UIRect;

    /// <summary>Sets the size along one axis and keeps the anchors, by changing the size delta.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        var delta = m_SizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            delta.X = size - parent.X * (m_AnchorMax.X - m_AnchorMin.X);
        }
        else
        {
            delta.Y = size - parent.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        }

        SizeDelta = delta;
    }

    /// <summary>The corners in its own space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Places the rectangle again from its parent (after the parent's rectangle changed).</summary>
    public void Refresh() => Apply();

    protected override void OnLocalPositionChanged()
    {
        if (!m_Applying)
        {
            // Moved by its local or world position: the anchored position follows.
            m_AnchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference(ParentSize());
        }
    }

    protected override void OnTransformParentChanged() => Apply();

    protected override void OnChildrenChanged()
    {
        UIRebuildRegistry.For(World).HierarchyChanged();
        UIBehaviour.NotifyChildrenChanged(this);
    }

    private Vector2 ParentSize() => ParentRect?.m_Size ?? Vector2.Zero;

    // The point of the parent's rectangle between the anchors that the pivot's share picks, in the parent's space.
    private Vector2 AnchorReference(Vector2 parentSize)
    {
        var parentPivot = ParentRect?.m_Pivot ?? Vector2.Zero;
        var anchor = m_AnchorMin + (m_AnchorMax - m_AnchorMin) * m_Pivot;
        return (anchor - parentPivot) * parentSize;
    }

    private void Apply(bool pivotMoved = false)
    {
        var parent = ParentSize();
        var size = parent * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;
        var at = AnchorReference(parent) + m_AnchoredPosition;
        var local = LocalPosition;
        if (local.X != at.X || local.Y != at.Y)
        {
            m_Applying = true;
            LocalPosition = new Vector3(at, local.Z);
            m_Applying = false;
        }

        if (size == m_Size && !pivotMoved)
        {
            return;
        }

        m_Size = size;
        LayoutChanges++;
        // The children's rectangles hang on this one; the behaviours of this object hear the change.
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is UIRect child)
            {
                child.Apply();
            }
        }

        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && !ui.IsDestroyed)
            {
                ui.RunRectSizeChanged();
            }
        }
    }
}
