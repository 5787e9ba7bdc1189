using System.Runtime.CompilerServices;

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
/// sets; after the first pass this allocates nothing.
/// </summary>
public sealed class DrivenRectTracker
{
    private static readonly ConditionalWeakTable<UIRect, List<(DrivenRectTracker Tracker, object Driver, DrivenRectProperties Properties)>> s_Drivers = new();

    private readonly List<UIRect> m_Rects = new();

    public void Add(object driver, UIRect rect, DrivenRectProperties properties)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(rect);
        var entries = s_Drivers.GetValue(rect, static _ => new());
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
            if (!s_Drivers.TryGetValue(m_Rects[i], out var entries))
            {
                continue;
            }

            for (int j = entries.Count - 1; j >= 0; j--)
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
        var all = DrivenRectProperties.None;
        if (s_Drivers.TryGetValue(rect, out var entries))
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
        if (s_Drivers.TryGetValue(rect, out var entries))
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if ((entries[i].Properties & property) != 0)
                {
                    return entries[i].Driver;
                }
            }
        }

        return null;
    }
}
