using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.UI;

// A text asks the layout groups for the room its text needs.
public partial class Text : ILayoutElement
{
    public float MinWidth => 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
