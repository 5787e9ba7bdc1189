using Zantor.Client.Core;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>
/// An object switched on and off by whether the dialogs it lists are shown: each kind keeps a registry of its
/// live components, which the dialog life cycle tells of every show, hide and destruction by Lua name. A show
/// adds one to the count; a hide or destruction counts again from the dialogs' real states.
/// </summary>
public abstract class UIFXDialogDriven<T> : Behaviour where T : UIFXDialogDriven<T>
{
    private static readonly List<T> ms_listFX = new();

    static UIFXDialogDriven() => ZTSingletons.RegisterStaticReset(ms_listFX.Clear);

    public int showCount;

    /// <summary>The listed dialogs' Lua names, or null.</summary>
    protected abstract string[]? Names { get; }

    /// <summary>Whether the object is active at this count of shown listed dialogs.</summary>
    protected abstract bool ActiveAt(int count);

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
        ms_listFX.Add((T)this);
        checkShowCount();
    }

    protected override void OnDestroy() => ms_listFX.Remove((T)this);

    public void checkShowCount()
    {
        if (Names is not { } names) return;
        showCount = 0;
        foreach (string name in names)
        {
            // A name without a dialog registers a new, unloaded one.
            if (ZTUIManager.GetUIDlgByLuaName(name).IsShow()) showCount++;
        }
        SceneObject.SetActive(ActiveAt(showCount));
    }

    private void onDlgShow(string name)
    {
        if (Names is not { } names || Array.IndexOf(names, name) < 0) return;
        showCount++;
        SceneObject.SetActive(ActiveAt(showCount));
    }

    private void onDlgHide(string name)
    {
        if (Names is { } names && Array.IndexOf(names, name) >= 0) checkShowCount();
    }
}
