/*
 * Sorts an object's components by layout interface into arrays, so later questions loop over short
 * lists. Refresh rebuilds the arrays when the owner's component version has moved; the queries
 * read what the last Refresh left, so it has to run before them once components change.
 * LayoutRebuilder walks Elements to calculate and Controllers to place, and LayoutUtility reads
 * sizes from the same arrays.
 */
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Layout;

/// <summary>
/// The layout elements, controllers (self controllers first) and ignorers of one object, kept
/// until its components change, so that a layout pass does not test every component of every
/// child against the layout interfaces. Whether each is enabled is read at every use.
/// </summary>
internal sealed class LayoutParts
{
    /// <summary>
    /// The owner's ComponentsVersion at the last Refresh; -1 stands for none yet.
    /// </summary>
    public int Version { get; private set; } = -1;

    public ILayoutElement[] Elements { get; private set; } = Array.Empty<ILayoutElement>();

    public ILayoutController[] Controllers { get; private set; } = Array.Empty<ILayoutController>();

    public ILayoutIgnorer[] Ignorers { get; private set; } = Array.Empty<ILayoutIgnorer>();

    public void Refresh(SceneObject owner)
    {
        if (Version == owner.ComponentsVersion)
        {
            return;
        }

        Version = owner.ComponentsVersion;
        var elements = new List<ILayoutElement>();
        var self = new List<ILayoutController>();
        var others = new List<ILayoutController>();
        var ignorers = new List<ILayoutIgnorer>();
        foreach (var component in owner.Components)
        {
            if (component is ILayoutElement element)
            {
                elements.Add(element);
            }

            // Self controllers are ILayoutControllers too, so this test must come first or they
            // would land among the others.
            if (component is ILayoutSelfController selfController)
            {
                self.Add(selfController);
            }
            else if (component is ILayoutController controller)
            {
                others.Add(controller);
            }

            if (component is ILayoutIgnorer ignorer)
            {
                ignorers.Add(ignorer);
            }
        }

        self.AddRange(others);
        Elements = elements.ToArray();
        Controllers = self.ToArray();
        Ignorers = ignorers.ToArray();
    }

    /// <summary>
    /// One enabled ignorer that says yes is enough; with no ignorers the object takes part.
    /// </summary>
    public bool IsIgnored()
    {
        foreach (var ignorer in Ignorers)
        {
            if (ignorer.IgnoreLayout && IsOn(ignorer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The minimum, preferred (never below the minimum) and flexible sizes on an axis.</summary>
    public void GetSizes(RectAxis axis, out float min, out float preferred, out float flexible)
    {
        min = 0;
        preferred = 0;
        flexible = 0;
        // Each size keeps its own priority, because Take skips negative values. With MinWidth -1
        // and PreferredWidth 50 at priority 1, and 20 and 80 at priority 0, the result is min 20,
        // preferred 50.
        int minPriority = int.MinValue;
        int preferredPriority = int.MinValue;
        int flexiblePriority = int.MinValue;
        bool horizontal = axis == RectAxis.Horizontal;
        var elements = Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            var element = elements[i];
            if (!IsOn(element))
            {
                continue;
            }

            int p = element.LayoutPriority;
            LayoutUtility.Take(horizontal ? element.MinWidth : element.MinHeight, p, ref min, ref minPriority);
            LayoutUtility.Take(horizontal ? element.PreferredWidth : element.PreferredHeight, p, ref preferred, ref preferredPriority);
            LayoutUtility.Take(horizontal ? element.FlexibleWidth : element.FlexibleHeight, p, ref flexible, ref flexiblePriority);
        }

        // The two may come from different elements: min 100 with preferred 60 gives 100.
        preferred = MathF.Max(min, preferred);
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to read, so it counts as on.
    /// </summary>
    public static bool IsOn(object component) => component is not Behaviour behaviour || behaviour.IsActiveAndEnabled;

    /// <summary>
    /// LayoutRebuilder stops calculating at a rectangle with children when this is false. A
    /// controller that is not a group does not count.
    /// </summary>
    public bool AnyElementOrGroupOn()
    {
        foreach (var e in Elements)
        {
            if (IsOn(e))
            {
                return true;
            }
        }

        foreach (var c in Controllers)
        {
            if (c is ILayoutGroup && IsOn(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// MarkLayoutForRebuild climbs parents with groupsOnly true, then passes false to see whether a
    /// lone rectangle has anything to run.
    /// </summary>
    public bool AnyControllerOn(bool groupsOnly)
    {
        foreach (var c in Controllers)
        {
            if ((!groupsOnly || c is ILayoutGroup) && IsOn(c))
            {
                return true;
            }
        }

        return false;
    }
}
