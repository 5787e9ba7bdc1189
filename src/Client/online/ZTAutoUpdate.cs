using Zantor.Client.Core;

namespace Zantor.Client.Online;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTAutoUpdate : ZTSingleton<ZTAutoUpdate>
{
    /// <summary>0: the update process is finished (there is none yet).</summary>
    public int CheckUpdated() => 0;
}
