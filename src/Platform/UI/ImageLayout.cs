/*
 * Derives the preferred size from the current sprite through NativeSize, while the other layout
 * values are constants.
 */
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.UI;

// An image asks the layout groups for its sprite's size.
public sealed partial class Image : ILayoutElement
{
    public float MinWidth => 0;

    /// <summary>
    /// A sprite 200 pixels wide with a PixelsPerUnit of 2 gives 100.
    /// </summary>
    public float PreferredWidth => NativeSize.X;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => NativeSize.Y;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare, since the widths are worked out on each read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
