using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: a text that fits its rectangle to its content. Its members report once that they are not built yet.</summary>
public sealed class UIContentFitText : Behaviour
{
    public void Fit() => ZTNotBuilt.Report("UIContentFitText.Fit");
}
