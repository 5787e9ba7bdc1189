using Zantor.Client.Core;

namespace Zantor.Client.UI;

/// <summary>A UI-channel timer that lives only while its dialog is loaded: it ends unfired once the dialog is not.</summary>
public sealed class ZTUITimer : ZTGameTimer
{
    public readonly IZTDlgBase m_dlg;

    public ZTUITimer(IZTDlgBase dlg, int uid, float duration, EventHandler? handler, bool once) : base(uid, duration, handler, once) =>
        m_dlg = dlg;

    public override bool Update(float timeDelta)
    {
        if (!m_dlg.IsLoaded())
        {
            IsFinished = true;
            return false;
        }
        return base.Update(timeDelta);
    }
}
