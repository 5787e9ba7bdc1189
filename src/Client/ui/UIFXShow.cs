using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Shown only while one of the listed dialogs is shown.</summary>
public sealed class UIFXShow : Behaviour
{
    private static readonly List<UIFXShow> ms_listFX = new();

    static UIFXShow() => ZTSingletons.RegisterStaticReset(ms_listFX.Clear);

    public string[]? m_ShowByUI;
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

    /// <summary>How many of the named dialogs are shown; a name without a dialog registers a new, unloaded one.</summary>
    internal static int CountShown(string[] names)
    {
        int count = 0;
        foreach (string name in names)
        {
            if (ZTUIManager.GetUIDlgByLuaName(name).IsShow()) count++;
        }
        return count;
    }

    protected override void Awake()
    {
        ms_listFX.Add(this);
        checkShowCount();
    }

    protected override void OnDestroy() => ms_listFX.Remove(this);

    public void checkShowCount()
    {
        if (m_ShowByUI == null) return;
        showCount = CountShown(m_ShowByUI);
        SceneObject.SetActive(showCount > 0);
    }

    private void onDlgShow(string name)
    {
        if (m_ShowByUI == null || Array.IndexOf(m_ShowByUI, name) < 0) return;
        showCount++;
        SceneObject.SetActive(showCount > 0);
    }

    private void onDlgHide(string name)
    {
        if (m_ShowByUI != null && Array.IndexOf(m_ShowByUI, name) >= 0) checkShowCount();
    }
}
