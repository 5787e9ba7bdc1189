using Zantor.Client.Core;

namespace Zantor.Client.World;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTCameraManager : ZTSingleton<ZTCameraManager>
{
    public void Init() { }
}
