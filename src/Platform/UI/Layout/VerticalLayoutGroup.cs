/*
 * Feeds both layout axes to the shared base methods with isVertical set, leaving the measuring and
 * placing to them.
 */
namespace Zantor.Platform.UI.Layout;

/// <summary>Its children one under another, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(RectAxis.Horizontal, isVertical: true);
    }

    /// <summary>
    /// In a rebuild this follows SetLayoutHorizontal, so heights can depend on widths already set.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(RectAxis.Vertical, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(RectAxis.Horizontal, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(RectAxis.Vertical, isVertical: true);
}
