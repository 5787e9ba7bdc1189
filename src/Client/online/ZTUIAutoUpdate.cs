/*
 * Shows the state of ZTAutoUpdate.Instance and passes the player's answers back to it. OnInit
 * wires the buttons, and OnShow resets the widgets and starts the timer whose ticks call Update.
 * Each tick reads the versions, the state and the byte counts afresh, so the updater holds the
 * real state and this class keeps just its timer and a counter that slows the download text. The
 * button handlers answer through ComfirmDownload or ComfirmError and then hide their group.
 * OnDestroy stops the timer.
 */
using System.Globalization;
using Zantor.Client.Core;
using Zantor.Client.UI;
using Zantor.Platform.Scene;

namespace Zantor.Client.Online;

/// <summary>
/// The dialog on screen while the auto-update runs: versions, the step's text, the progress and the
/// sizes, polled on a repeating 0.05 s UI timer. It calls no script, and answers an update error at
/// its next tick with force enter, so a failed update never keeps the game from starting.
/// </summary>
public sealed class ZTUIAutoUpdate : ZTDlgBase<Monouiupdate>
{
    public const float TickSeconds = 0.05f;
    public const string LoadSplashCfgFile = "pruxconfig/loadsplash.cfg";
    /// <summary>
    /// This is 1 / 1,048,576, so bytes times it gives binary megabytes: 5,242,880 bytes become 5.0.
    /// </summary>
    private const float MegaBytes = 9.536743e-7f;

    private static ZTUIAutoUpdate? m_Instance;
    /// <summary>
    /// Ticks to skip between two writes of the download text. With 10, ticks 1 to 10 only count and
    /// tick 11 writes, which is about every 0.55 s at 0.05 s a tick.
    /// </summary>
    public static int maxSpeedTextRefreshCount = 10;

    /// <summary>
    /// Clearing the instance makes the next access to Instance build a fresh dialog with its timer
    /// fields at their defaults.
    /// </summary>
    static ZTUIAutoUpdate() => ZTSingletons.RegisterStaticReset(() =>
    {
        m_Instance = null;
        maxSpeedTextRefreshCount = 10;
    });

    private int m_Timer;
    /// <summary>
    /// Tells OnShow whether m_Timer holds a timer that must be stopped first, so no value of the id
    /// has to mean "none".
    /// </summary>
    private bool m_TimerRunning;
    private int m_SpeedTextRefreshCount;
    private readonly bool m_bSplashWork = false;

    public static ZTUIAutoUpdate Instance => m_Instance ??= new ZTUIAutoUpdate();

    public Monouiupdate? Widgets => monoDlg;

    public override string GetResFileName() => "ui/uiupdate.ui";

    public override string GetLuaName() => "uiupdate";

    public override bool NeedCallLua() => false;

    public override void OnInit()
    {
        if (monoDlg == null) return;
        monoDlg.button_ok?.OnClick.AddListener(OnButton_OK);
        monoDlg.button_okhard?.OnClick.AddListener(OnButton_OKHard);
        monoDlg.button_cancelhard?.OnClick.AddListener(OnButton_CancelHard);
    }

    /// <summary>A show ends the tick of an earlier show, so one tick runs at a time.</summary>
    public override void OnShow()
    {
        if (m_TimerRunning) ZTTimerManager.Instance.StopTimer(m_Timer);
        m_Timer = StartTimer(TickSeconds, Update, false);
        m_TimerRunning = true;
        // The timer already runs here, so a dialog without widgets still ticks, and Update returns
        // early until they exist.
        var w = monoDlg;
        if (w == null) return;
        // Must start hidden, because Update takes a visible group_confirm to mean that the
        // question has been asked.
        SetShown(w.group_confirm, false);
        SetShown(w.group_confirmhard, false);
        if (w.slider_progress != null) w.slider_progress.Value = 0;
        SetText(w.text_percent, "0%");
        SetShown(w.group_animationsplash, m_bSplashWork);
    }

    public override void OnHide() => StopSplash();

    public override void OnDestroy()
    {
        ZTTimerManager.Instance.StopTimer(m_Timer);
        m_Timer = 0;
        m_TimerRunning = false;
    }

    public void Update()
    {
        var w = monoDlg;
        if (w == null) return;
        var update = ZTAutoUpdate.Instance;
        var strings = ZTAutoUpdateString.Instance;
        SetText(w.text_versionold, update.GetCurVersion().ToString(CultureInfo.InvariantCulture));
        SetText(w.text_versionnew, update.GetUpdateVersion().ToString(CultureInfo.InvariantCulture));
        // A state without a case leaves the widgets as the previous tick set them.
        switch (update.CurState)
        {
            case ZTAutoUpdate.UpdateState.US_Finished:
                SetText(w.text_description, strings.GetString("StateFinish"));
                break;
            case ZTAutoUpdate.UpdateState.US_Start:
                SetText(w.text_description, strings.GetString("StateStart"));
                // The bar stays hidden until ShowSlider brings it back in the download or unzip
                // state.
                SetShown(w.slider_progress, false);
                break;
            case ZTAutoUpdate.UpdateState.US_DownloadingUpdateInfo:
                SetText(w.text_description, strings.GetString("StateUpdateInfo"));
                break;
            case ZTAutoUpdate.UpdateState.US_QueryPatchSize:
                SetText(w.text_description, strings.GetString("StateQuerySize"));
                break;
            case ZTAutoUpdate.UpdateState.US_WaitForComfirm:
                SetText(w.text_description, strings.GetString("StateWaitComfirm"));
                // The group's own visibility limits this to one run per question, so the size is
                // worked out when the group appears and not on later ticks.
                if (w.group_confirm != null && !w.group_confirm.SceneObject.ActiveSelf)
                {
                    SetShown(w.group_confirm, true);
                    // A resumed patch counts just what is left: 10,485,760 bytes with 4,194,304
                    // present gives 6.0. The floor of 0.01 keeps a tiny or zero rest from showing
                    // as nothing.
                    float remaining = Math.Max((update.GetPatchSize() - update.GetDownloadedPatchSize()) * MegaBytes, 0.01f);
                    SetText(w.text_message, string.Format(strings.GetString("ComfirmInfo"), remaining));
                }
                break;
            case ZTAutoUpdate.UpdateState.US_DownloadingPatch:
                if (m_SpeedTextRefreshCount < maxSpeedTextRefreshCount)
                {
                    m_SpeedTextRefreshCount++;
                }
                else
                {
                    float downloaded = Math.Max(update.GetDownloaded() * MegaBytes, 0.01f);
                    float total = Math.Max(update.GetPatchSize() * MegaBytes, 0.01f);
                    SetText(w.text_description, string.Format(strings.GetString("StatePatch"), downloaded, total));
                    m_SpeedTextRefreshCount = 0;
                }
                ShowSlider(w);
                // A size of zero would make the division yield NaN or infinity, so the progress
                // then keeps its last value.
                if (update.GetPatchSize() > 0) SetProgress(w, (float)update.GetDownloaded() / update.GetPatchSize());
                break;
            case ZTAutoUpdate.UpdateState.US_ProcessPatch:
                SetText(w.text_description, strings.GetString("StateUnzip"));
                ShowSlider(w);
                // SetProgress multiplies by 100 for the text, so it takes a fraction here, not a
                // percentage.
                SetProgress(w, update.GetUnzipPercent());
                break;
            case ZTAutoUpdate.UpdateState.US_WaitForErrorComfirm:
                update.ComfirmError(true);
                break;
        }
        UpdateSplash();
    }

    private static void ShowSlider(Monouiupdate w)
    {
        if (w.slider_progress != null && !w.slider_progress.SceneObject.ActiveSelf) SetShown(w.slider_progress, true);
    }

    private static void SetProgress(Monouiupdate w, float fraction)
    {
        if (w.slider_progress != null) w.slider_progress.Value = fraction;
        // Rounding down keeps "100%" for a full fraction: 0.999 shows as "99%".
        SetText(w.text_percent, string.Format("{0}%", (double)MathF.Floor(fraction * 100f)));
    }

    private static void SetText(Zantor.Platform.UI.Text? text, string value)
    {
        if (text != null) text.Content = value;
    }

    /// <summary>
    /// A missing widget is skipped, so callers can pass fields of a layout that lacks it.
    /// </summary>
    private static void SetShown(Component? widget, bool shown) => widget?.SceneObject.SetActive(shown);

    public void StopSplash() => SetShown(monoDlg?.group_animationsplash, false);

    /// <summary>The splash rotation is switched off in this client.</summary>
    public void UpdateSplash() { }

    /// <summary>
    /// Reads no file and reports success.
    /// </summary>
    public bool LoadSplashConfig() => true;

    private void OnButton_OK()
    {
        ZTAutoUpdate.Instance.ComfirmDownload();
        SetShown(monoDlg?.group_confirm, false);
    }

    private void OnButton_OKHard()
    {
        ZTAutoUpdate.Instance.ComfirmError(true);
        SetShown(monoDlg?.group_confirmhard, false);
    }

    /// <summary>
    /// Passes false where OnButton_OKHard passes true; that flag is the whole difference between
    /// the two answers.
    /// </summary>
    private void OnButton_CancelHard()
    {
        ZTAutoUpdate.Instance.ComfirmError(false);
        SetShown(monoDlg?.group_confirmhard, false);
    }
}
