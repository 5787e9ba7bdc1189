using Zantor.Client.Core;

namespace Zantor.Client.Online;

// Not built yet: the update dialog's widgets wait for the UI toolkit. Until then this shell reports itself
// shown, so the start-up steps the update, and keeps the one duty of the dialog's tick that the start-up
// cannot do without: answering an update error with force enter, so a failed update never stops the client.
public sealed class ZTUIAutoUpdate : ZTSingleton<ZTUIAutoUpdate>
{
    private const float TickSeconds = 0.05f;

    private bool m_show;
    private int m_Timer = -1;

    public void SetShow(bool show)
    {
        m_show = show;
        if (show && m_Timer < 0)
            m_Timer = ZTTimerManager.Instance.StartTimer(ZTTimerManager.ETimerChannel.UI, TickSeconds, Update, false);
    }

    public bool IsShow() => m_show;

    /// <summary>The dialog's tick: an update error is answered at once with force enter.</summary>
    public void Update()
    {
        var update = ZTAutoUpdate.Instance;
        if (update.CurState == ZTAutoUpdate.UpdateState.US_WaitForErrorComfirm) update.ComfirmError(true);
    }
}
