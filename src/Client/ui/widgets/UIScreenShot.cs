using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: a picture of the screen shown in the UI and saved. Its members report once that they are not built yet.</summary>
public sealed class UIScreenShot : Behaviour
{
    public void ScreenShot(bool includeUI) => ZTNotBuilt.Report("UIScreenShot.ScreenShot");

    public bool ScreenSaveToFile(string file)
    {
        ZTNotBuilt.Report("UIScreenShot.ScreenSaveToFile");
        return false;
    }

    public (bool Done, string Path) ScreenSaveToAlbum(string path)
    {
        ZTNotBuilt.Report("UIScreenShot.ScreenSaveToAlbum");
        return (false, "");
    }
}
