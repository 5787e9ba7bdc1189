using Zantor.Client.Core;

namespace Zantor.Client.Resources;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTAssetsManager : ZTSingleton<ZTAssetsManager>
{
    public void PreInit() { }

    public void Init() { }

    public void Update() { }

    /// <summary>No loads exist yet, so nothing is ever pending.</summary>
    public bool IsIdle() => true;
}
