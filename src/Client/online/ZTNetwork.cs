using Zantor.Client.Core;

namespace Zantor.Client.Online;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTNetwork : ZTSingleton<ZTNetwork>
{
    public void ProcessMsg() { }

    public void CloseSocket() { }
}
