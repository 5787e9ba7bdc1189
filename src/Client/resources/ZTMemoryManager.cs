using Zantor.Client.Core;

namespace Zantor.Client.Resources;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTMemoryManager : ZTSingleton<ZTMemoryManager>
{
    public void OnLowMemory() { }

    public void OnTrimMemory() { }

    public void OnLevelWasLoaded() { }
}
