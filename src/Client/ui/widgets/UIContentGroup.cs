using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

/// <summary>
/// Sizes its rectangle to the extent of its freely placed children (those anchored and pivoted at
/// one point), plus the absolute distances; the children keep their places.
/// </summary>
public sealed class UIContentGroup : UIMeasuringGroup
{
    public float absoluteDistanceX;
    public float absoluteDistanceY;

    public override void CalculateLayoutInputVertical()
    {
        float width = 0, height = 0;
        foreach (var child in Children)
        {
            if (child.AnchorMin != child.AnchorMax || child.Pivot != child.AnchorMin)
                continue;
            width = MathF.Max(width, child.SizeDelta.X + child.AnchoredPosition.X);
            height = MathF.Max(height, child.SizeDelta.Y - child.AnchoredPosition.Y);
        }

        TakeSize(width + absoluteDistanceX, height + absoluteDistanceY, width, height);
    }

    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
    }
}
