using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Fits a text's rectangle to its text after each change, on the axes asked.</summary>
public sealed class UIContentFitText : Behaviour
{
    public bool HorizontalFit;
    public bool VerticalFit;

    public void FitContent(Text? text, UIRect? rectTrans)
    {
        if (text == null || rectTrans == null)
            return;
        if (HorizontalFit)
            rectTrans.SizeDelta = rectTrans.SizeDelta with { X = text.PreferredWidth };
        // The height is measured at the width just set.
        if (VerticalFit)
            rectTrans.SizeDelta = rectTrans.SizeDelta with { Y = text.PreferredHeight };
    }
}
