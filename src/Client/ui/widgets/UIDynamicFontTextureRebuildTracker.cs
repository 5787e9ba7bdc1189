using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the tracker that redraws texts when the dynamic font texture is rebuilt. Its members report once that they are not built yet.</summary>
public sealed class UIDynamicFontTextureRebuildTracker : Behaviour
{

}
