using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Layout;

/// <summary>The sizes a rectangle wants, read from the enabled layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(UIRect rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredSize(UIRect rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(UIRect rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(UIRect rect) => Read(rect, Property.MinWidth, 0);

    public static float GetPreferredWidth(UIRect rect) => MathF.Max(Read(rect, Property.MinWidth, 0), Read(rect, Property.PreferredWidth, 0));

    public static float GetFlexibleWidth(UIRect rect) => Read(rect, Property.FlexibleWidth, 0);

    public static float GetMinHeight(UIRect rect) => Read(rect, Property.MinHeight, 0);

    public static float GetPreferredHeight(UIRect rect) => MathF.Max(Read(rect, Property.MinHeight, 0), Read(rect, Property.PreferredHeight, 0));

    public static float GetFlexibleHeight(UIRect rect) => Read(rect, Property.FlexibleHeight, 0);

    /// <summary>The preferred size of a rectangle on both axes.</summary>
    public static System.Numerics.Vector2 GetPreferredSize(UIRect rect) => new(GetPreferredWidth(rect), GetPreferredHeight(rect));

    /// <summary>The minimum, preferred (never below the minimum) and flexible sizes on an axis in one look at the components.</summary>
    public static void GetSizes(UIRect rect, RectAxis axis, out float min, out float preferred, out float flexible) =>
        rect.LayoutParts.GetSizes(axis, out min, out preferred, out flexible);

    // A higher priority that says something wins; among equals the largest value.
    internal static void Take(float v, int p, ref float value, ref int priority)
    {
        if (v < 0 || p < priority)
        {
            return;
        }

        if (p > priority)
        {
            value = v;
            priority = p;
        }
        else if (v > value)
        {
            value = v;
        }
    }

    /// <summary>Whether the object is laid out by its parent group (an ignorer may say no).</summary>
    public static bool IsIgnored(SceneObject obj)
    {
        return obj.Transform is UIRect rect && rect.LayoutParts.IsIgnored();
    }

    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    // A loop over the component list with an enum switch: no delegate, no allocation.
    private static float Read(UIRect rect, Property property, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var elements = rect.LayoutParts.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            var element = elements[i];
            if (!IsOn(element))
            {
                continue;
            }

            float v = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.PreferredWidth => element.PreferredWidth,
                Property.FlexibleWidth => element.FlexibleWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredHeight => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            Take(v, element.LayoutPriority, ref value, ref priority);
        }

        return value;
    }

    internal static bool IsOn(object component) => LayoutParts.IsOn(component);
}
