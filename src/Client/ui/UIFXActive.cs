using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Hidden while any of the listed dialogs is shown.</summary>
public sealed class UIFXActive : Behaviour
{
    private static readonly List<UIFXActive> ms_listFX = new();

    static UIFXActive() => ZTSingletons.RegisterStaticReset(ms_listFX.Clear);

    public string[]? m_hideByUI;
    public int showCount;

    public static void OnDlgShow(string name)
    {
        foreach (var fx in ms_listFX.ToArray()) fx.onDlgShow(name);
    }

    public static void OnDlgHide(string name)
    {
        foreach (var fx in ms_listFX.ToArray()) fx.onDlgHide(name);
    }

    public static void OnDlgDestroy(string name) => OnDlgHide(name);

    protected override void Awake()
    {
        ms_listFX.Add(this);
        checkShowCount();
    }

    protected override void OnEnable() => checkShowCount();

    protected override void OnDestroy() => ms_listFX.Remove(this);

    public void checkShowCount()
    {
        if (m_hideByUI == null) return;
        showCount = UIFXShow.CountShown(m_hideByUI);
        SceneObject.SetActive(showCount == 0);
    }

    private void onDlgShow(string name)
    {
        if (m_hideByUI == null || Array.IndexOf(m_hideByUI, name) < 0) return;
        showCount++;
        SceneObject.SetActive(showCount == 0);
    }

    private void onDlgHide(string name)
    {
        if (m_hideByUI != null && Array.IndexOf(m_hideByUI, name) >= 0) checkShowCount();
    }
}
