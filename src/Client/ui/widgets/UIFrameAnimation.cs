using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the frame animation of atlas sprites. Its members report once that they are not built yet.</summary>
public sealed class UIFrameAnimation : Behaviour
{
    public void LoadFrames(string atlas, string prefix) => ZTNotBuilt.Report("UIFrameAnimation.LoadFrames");

    public void SetFrameTimes(float[] times) => ZTNotBuilt.Report("UIFrameAnimation.SetFrameTimes");

    public void UnloadSprites() => ZTNotBuilt.Report("UIFrameAnimation.UnloadSprites");

    public void SetNativeSize(bool native) => ZTNotBuilt.Report("UIFrameAnimation.SetNativeSize");
}
