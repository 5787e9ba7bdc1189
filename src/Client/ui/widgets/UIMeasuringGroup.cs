using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

/// <summary>A layout group that measures its rectangles itself, reports the measure as its size and takes a size from it.</summary>
public abstract class UIMeasuringGroup : LayoutGroup
{
    /// <summary>Reports <paramref name="width"/> by <paramref name="height"/> as minimum and preferred size (flexible 0) and sizes the group to the given total.</summary>
    protected void TakeSize(float totalWidth, float totalHeight, float width, float height)
    {
        SetLayoutInputForAxis(width, width, 0, RectAxis.Horizontal);
        SetLayoutInputForAxis(height, height, 0, RectAxis.Vertical);
        if (Rect is not { } own)
            return;
        own.SetSizeWithCurrentAnchors(RectAxis.Horizontal, totalWidth);
        own.SetSizeWithCurrentAnchors(RectAxis.Vertical, totalHeight);
    }
}
