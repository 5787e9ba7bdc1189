using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the paged scroll view. Its members report once that they are not built yet.</summary>
public sealed class UIPageScrollView : Behaviour
{
    public void InitPage() => ZTNotBuilt.Report("UIPageScrollView.InitPage");

    public void ScrollPre() => ZTNotBuilt.Report("UIPageScrollView.ScrollPre");

    public void ScrollNext() => ZTNotBuilt.Report("UIPageScrollView.ScrollNext");
}
