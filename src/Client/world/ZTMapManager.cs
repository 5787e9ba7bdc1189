using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: the calls the main loop and the characters make; the map does not scroll.
public sealed class ZTMapManager : ZTSingleton<ZTMapManager>
{
    /// <summary>The map's scroll speed in world units per second.</summary>
    public float MapSpeed => 0f;

    public void Update() { }

    public void CheckNumberOfInitializedCharacters() => ZTNotBuilt.Report("ZTMapManager.CheckNumberOfInitializedCharacters");
}
