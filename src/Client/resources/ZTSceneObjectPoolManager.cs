using Zantor.Client.Core;

namespace Zantor.Client.Resources;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTSceneObjectPoolManager : ZTSingleton<ZTSceneObjectPoolManager>
{
    public void Init() { }

    public void Update() { }
}
