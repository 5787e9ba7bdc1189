using Zantor.Client.Core;

namespace Zantor.Client.Online;

// Not built yet: only the calls the main loop makes, doing nothing.
public sealed class ZTUIAutoUpdate : ZTSingleton<ZTUIAutoUpdate>
{
    private bool m_show;

    public void SetShow(bool show) => m_show = show;

    public bool IsShow() => m_show;
}
