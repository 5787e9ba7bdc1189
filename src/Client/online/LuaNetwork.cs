using Zantor.Client.Core;

namespace Zantor.Client.Online;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class LuaNetwork : ZTSingleton<LuaNetwork>
{
    public void Update() { }

    public void SetNetworkHandleType(ZTNetwork.ENetworkHandleType type) { }
}
