namespace Zantor.Platform.UI.Layout;

/// <summary>The properties of a rectangle that a component sets itself (a layout group placing
/// its children, a fitter sizing its rectangle, a slider moving its handle).</summary>
[Flags]
public enum DrivenRectProperties
{
    None = 0,
    AnchoredPositionX = 1 << 0,
    AnchoredPositionY = 1 << 1,
    AnchorMinX = 1 << 2,
    AnchorMinY = 1 << 3,
    AnchorMaxX = 1 << 4,
    AnchorMaxY = 1 << 5,
    SizeDeltaX = 1 << 6,
    SizeDeltaY = 1 << 7,
    PivotX = 1 << 8,
    PivotY = 1 << 9,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
}

/// <summary>
/// One component's record of the rectangle properties it drives, so that what sets a rectangle
/// can be asked (<see cref="DrivenProperties"/>, <see cref="DriverOf"/>) and an author's value
/// is known to be overwritten. A driver clears its record before each pass and adds what it
/// sets; after the first pass this allocates nothing. Each rectangle keeps the few records that
/// drive it, so adding one is a look at those few.
/// </summary>
public sealed class DrivenRectTracker
{
    private readonly List<UIRect> m_Rects = new();

    public void Add(object driver, UIRect rect, DrivenRectProperties properties)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(rect);
        var entries = rect.DrivenBy ??= new(1);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Tracker == this)
            {
                entries[i] = (this, driver, entries[i].Properties | properties);
                return;
            }
        }

        entries.Add((this, driver, properties));
        m_Rects.Add(rect);
    }

    /// <summary>Gives up every property this tracker drives.</summary>
    public void Clear()
    {
        for (int i = 0; i < m_Rects.Count; i++)
        {
            var entries = m_Rects[i].DrivenBy;
            for (int j = entries!.Count - 1; j >= 0; j--)
            {
                if (entries[j].Tracker == this)
                {
                    entries.RemoveAt(j);
                }
            }
        }

        m_Rects.Clear();
    }

    /// <summary>Every property of <paramref name="rect"/> that some component drives.</summary>
    public static DrivenRectProperties DrivenProperties(UIRect rect)
    {
        var all = GroupDriving(rect, out _);
        if (rect.DrivenBy is { } entries)
        {
            foreach (var e in entries)
            {
                all |= e.Properties;
            }
        }

        return all;
    }

    /// <summary>The component that drives <paramref name="property"/> of <paramref name="rect"/> (the last to claim it), or null.</summary>
    public static object? DriverOf(UIRect rect, DrivenRectProperties property)
    {
        if (rect.DrivenBy is { } entries)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if ((entries[i].Properties & property) != 0)
                {
                    return entries[i].Driver;
                }
            }
        }

        return (GroupDriving(rect, out var group) & property) != 0 ? group : null;
    }

    // A layout group keeps one record for all its children: what it drives of each.
    private static DrivenRectProperties GroupDriving(UIRect rect, out LayoutGroup? group)
    {
        group = null;
        if (rect.ParentRect is not { } parent)
        {
            return DrivenRectProperties.None;
        }

        foreach (var controller in parent.LayoutParts.Controllers)
        {
            if (controller is LayoutGroup g && g.DrivenOfChildren != DrivenRectProperties.None && g.RectChildren.Contains(rect))
            {
                group = g;
                return g.DrivenOfChildren;
            }
        }

        return DrivenRectProperties.None;
    }
}
