using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Layout;

/// <summary>
/// The layout elements, controllers (self controllers first) and ignorers of one object, kept
/// until its components change, so that a layout pass does not test every component of every
/// child against the layout interfaces. Whether each is enabled is read at every use.
/// </summary>
internal sealed class LayoutParts
{
    /// <summary>A layout component and, when it can be switched off, the behaviour that says whether it is on.</summary>
    public readonly struct Part<T>(T item, Behaviour? switchedBy)
    {
        public T Item { get; } = item;

        public bool IsOn => switchedBy == null || switchedBy.IsActiveAndEnabled;
    }

    public int Version { get; private set; } = -1;

    public Part<ILayoutElement>[] Elements { get; private set; } = Array.Empty<Part<ILayoutElement>>();

    public Part<ILayoutController>[] Controllers { get; private set; } = Array.Empty<Part<ILayoutController>>();

    public Part<ILayoutIgnorer>[] Ignorers { get; private set; } = Array.Empty<Part<ILayoutIgnorer>>();

    public void Refresh(SceneObject owner)
    {
        if (Version == owner.ComponentsVersion)
        {
            return;
        }

        Version = owner.ComponentsVersion;
        var elements = new List<Part<ILayoutElement>>();
        var self = new List<Part<ILayoutController>>();
        var others = new List<Part<ILayoutController>>();
        var ignorers = new List<Part<ILayoutIgnorer>>();
        foreach (var component in owner.Components)
        {
            var switchedBy = component as Behaviour;
            if (component is ILayoutElement element)
            {
                elements.Add(new(element, switchedBy));
            }

            if (component is ILayoutSelfController selfController)
            {
                self.Add(new(selfController, switchedBy));
            }
            else if (component is ILayoutController controller)
            {
                others.Add(new(controller, switchedBy));
            }

            if (component is ILayoutIgnorer ignorer)
            {
                ignorers.Add(new(ignorer, switchedBy));
            }
        }

        self.AddRange(others);
        Elements = elements.ToArray();
        Controllers = self.ToArray();
        Ignorers = ignorers.ToArray();
    }

    public bool IsIgnored()
    {
        foreach (var ignorer in Ignorers)
        {
            if (ignorer.IsOn && ignorer.Item.IgnoreLayout)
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
        int minPriority = int.MinValue;
        int preferredPriority = int.MinValue;
        int flexiblePriority = int.MinValue;
        bool horizontal = axis == RectAxis.Horizontal;
        var elements = Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            if (!elements[i].IsOn)
            {
                continue;
            }

            var element = elements[i].Item;
            int p = element.LayoutPriority;
            LayoutUtility.Take(horizontal ? element.MinWidth : element.MinHeight, p, ref min, ref minPriority);
            LayoutUtility.Take(horizontal ? element.PreferredWidth : element.PreferredHeight, p, ref preferred, ref preferredPriority);
            LayoutUtility.Take(horizontal ? element.FlexibleWidth : element.FlexibleHeight, p, ref flexible, ref flexiblePriority);
        }

        preferred = MathF.Max(min, preferred);
    }

    public bool AnyElementOrGroupOn()
    {
        foreach (var e in Elements)
        {
            if (e.IsOn)
            {
                return true;
            }
        }

        foreach (var c in Controllers)
        {
            if (c.Item is ILayoutGroup && c.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    public bool AnyControllerOn(bool groupsOnly)
    {
        foreach (var c in Controllers)
        {
            if ((!groupsOnly || c.Item is ILayoutGroup) && c.IsOn)
            {
                return true;
            }
        }

        return false;
    }
}
