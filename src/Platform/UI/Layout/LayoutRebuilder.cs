using System.Runtime.CompilerServices;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Layout;

/// <summary>
/// Lays out one layout root (the topmost rectangle of a chain of layout groups) in the layout step
/// of the pre-render stage: the horizontal sizes are gathered children first and set parents
/// first, then the vertical ones the same way, so heights may depend on the widths just set.
/// <see cref="MarkLayoutForRebuild"/> queues the root above a rectangle once a frame;
/// <see cref="ForceRebuildLayoutImmediate"/> lays it out now. One rebuilder is kept per root.
/// </summary>
public sealed class LayoutRebuilder : IRebuildable
{
    private static readonly ConditionalWeakTable<UIRect, LayoutRebuilder> s_Rebuilders = new();
    private static readonly ConditionalWeakTable<UIRebuildRegistry, Action<UIRect>> s_Hooked = new();
    private static readonly Action<UIRect> s_Hook = MarkLayoutForRebuild;

    private readonly UIRect m_Root;

    private LayoutRebuilder(UIRect root)
    {
        m_Root = root;
    }

    public UIRect Root => m_Root;

    bool IRebuildable.IsGoneForRebuild => m_Root.IsDestroyed || !m_Root.SceneObject.ActiveInHierarchy;

    Transform IRebuildable.RebuildTransform => m_Root;

    /// <summary>Queues the layout of the rectangle's layout root; nothing when no layout component cares.</summary>
    public static void MarkLayoutForRebuild(UIRect? rect)
    {
        if (rect == null || rect.IsDestroyed)
        {
            return;
        }

        var root = rect;
        while (root.ParentRect is { } parent && parent.LayoutParts.AnyControllerOn(groupsOnly: true))
        {
            root = parent;
        }

        if (root == rect && !root.LayoutParts.AnyControllerOn(groupsOnly: false))
        {
            return;
        }

        UIRebuildRegistry.For(root.World).QueueLayout(s_Rebuilders.GetValue(root, static r => new LayoutRebuilder(r)));
    }

    /// <summary>Lays out <paramref name="root"/> and what it controls now.</summary>
    public static void ForceRebuildLayoutImmediate(UIRect? root)
    {
        if (root == null || root.IsDestroyed)
        {
            return;
        }

        var registry = UIRebuildRegistry.For(root.World);
        bool was = registry.IsRebuildingLayout;
        registry.IsRebuildingLayout = true;
        try
        {
            Calculate(root, RectAxis.Horizontal);
            Control(root, RectAxis.Horizontal);
            Calculate(root, RectAxis.Vertical);
            Control(root, RectAxis.Vertical);
        }
        finally
        {
            registry.IsRebuildingLayout = was;
        }
    }

    /// <summary>Graphics whose preferred size changed (a text, a sprite) queue their layout root.</summary>
    internal static void EnsureHooked(UIRebuildRegistry registry)
    {
        if (!s_Hooked.TryGetValue(registry, out _))
        {
            s_Hooked.Add(registry, s_Hook);
            registry.LayoutDirtied += s_Hook;
        }
    }

    public void Rebuild(UIRebuildPhase phase)
    {
        if (phase == UIRebuildPhase.Layout)
        {
            ForceRebuildLayoutImmediate(m_Root);
        }
    }

    // Children first, so a group reads sizes its children have just worked out.
    private static void Calculate(UIRect rect, RectAxis axis)
    {
        var parts = rect.LayoutParts;
        int childCount = rect.ChildCount;
        // A rectangle without layout components ends the walk: deeper controllers are roots of their own.
        if (childCount > 0)
        {
            if (!parts.AnyElementOrGroupOn())
            {
                return;
            }

            for (int i = 0; i < childCount; i++)
            {
                if (rect.GetChild(i) is UIRect child)
                {
                    if (child.ChildCount == 0)
                    {
                        CalculateElements(child.LayoutParts, axis);
                    }
                    else
                    {
                        Calculate(child, axis);
                    }
                }
            }
        }

        CalculateElements(parts, axis);
    }

    private static void CalculateElements(LayoutParts parts, RectAxis axis)
    {
        foreach (var element in parts.Elements)
        {
            if (LayoutUtility.IsOn(element))
            {
                if (axis == RectAxis.Horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    // Parents first: a rectangle sizes itself, then places its children, which then do the same.
    private static void Control(UIRect rect, RectAxis axis)
    {
        // Self controllers come first in the list: a rectangle sizes itself before placing its children.
        bool any = false;
        foreach (var controller in rect.LayoutParts.Controllers)
        {
            if (!LayoutUtility.IsOn(controller))
            {
                continue;
            }

            any = true;
            if (axis == RectAxis.Horizontal)
            {
                controller.SetLayoutHorizontal();
            }
            else
            {
                controller.SetLayoutVertical();
            }
        }

        if (!any)
        {
            return;
        }

        for (int i = 0; i < rect.ChildCount; i++)
        {
            // A leaf that controls nothing needs no visit (most children of a group are such).
            if (rect.GetChild(i) is UIRect child && (child.ChildCount > 0 || child.LayoutParts.Controllers.Length > 0))
            {
                Control(child, axis);
            }
        }
    }

    public override string ToString() => $"layout of '{m_Root.Name}'";
}
