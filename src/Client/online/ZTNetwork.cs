using Zantor.Client.Core;

namespace Zantor.Client.Online;

// Not built yet: only the calls the main loop and the quit path make, doing nothing.
public sealed class ZTNetwork : ZTSingleton<ZTNetwork>
{
    /// <summary>The connection state told to the scripts.</summary>
    public enum ENetworkHandleType
    {
        Connected = 1,
        Connecting = 2,
        ConnectFail = 3,
        Disconnect = 4,
    }

    public void ProcessMsg() { }

    public void CloseSocket() { }
}
