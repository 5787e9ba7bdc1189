using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: an effect played on a UI element. Its members report once that they are not built yet.</summary>
public sealed class UIDynamicEffect : Behaviour
{
    public void SetEffect(string path) => ZTNotBuilt.Report("UIDynamicEffect.SetEffect");
}
