/*
 * Drives one dialog from E_NEW through E_LOADING and E_LOADED to E_INITED. SetShow(true) on a new
 * dialog calls Load, which fetches the dependencies through OnDependLoaded and then the dialog's
 * own bundle; OnResLoaded builds the object, and its start event leads to E_INITED and DoShow.
 * Later SetShow calls toggle that object, while Unload or the destroy event returns the dialog to
 * E_NEW. The loader callbacks check m_dlgstate before acting, and SetState and NotifyShow report
 * changes to Lua. The bundle and Lua names must be set before loading, which reads both.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Animation;
using Zantor.Platform.Content;
using Zantor.Platform.Lua;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// A dialog: its bundle (after its dependency bundles, one at a time) instantiated under its canvas
/// and driven by the Lua table of its name through a four-state life cycle; showing, hiding, a cheap
/// fake hide, unloading, animation, alpha, layer and canvas, full-screen bookkeeping, timers bound
/// to it and deferred actions. A dialog lives for the process; unloading returns it to new.
/// </summary>
public class ZTDlgBase<T> : IZTDlgBase where T : ZTMonoDlg, new()
{
    public enum ZTDlgBaseState
    {
        E_NEW = 0,
        E_LOADING = 1,
        E_LOADED = 2,
        E_INITED = 3,
    }

    protected T? monoDlg;
    private ZTDlgBaseState m_dlgstate = ZTDlgBaseState.E_NEW;
    private string m_resFileName = "";
    private string m_luaName = "";
    private List<string>? listCustomDepends;
    /// <summary>
    /// Index of the dependency being loaded and also the number already referenced: with three
    /// dependencies and two arrived it is 2, and ReleaseDepends gives back entries 0 and 1.
    /// </summary>
    private int m_nCustomDependLoadIndex;
    /// <summary>
    /// True once the list was set or removed by hand; Load then leaves it alone, even when it is
    /// null.
    /// </summary>
    private bool m_bCustomDepend;
    private uint m_loadAssetID;
    /// <summary>
    /// The visibility wanted for an instance that does not exist yet; OnResLoaded applies it.
    /// </summary>
    private bool m_defaultActive = true;
    /// <summary>
    /// False until the first onDlgShow report, so that one goes out even when it says hidden.
    /// </summary>
    private bool m_ShowStateNotified;
    private bool m_LastNotifiedShowState;
    private int m_luaHandle;
    private readonly List<Action> m_willBeCalledAction = new();
    private CanvasGroup? m_canvasGroup;
    private readonly LoadAction m_onDependLoaded;
    private readonly LoadAction m_onResLoaded;
    private readonly OnBaseUIEvent m_onBaseUIEvent;

    public ZTDlgBase()
    {
        // The delegates are made once, so loading and cancelling, subscribing and unsubscribing
        // pass the same instances.
        m_onDependLoaded = OnDependLoaded;
        m_onResLoaded = OnResLoaded;
        m_onBaseUIEvent = OnBaseUIEvent;
        ZTUIManager.AddUIDlg(this);
    }

    public bool IsManaged => true;

    public ZTDlgBaseState State => m_dlgstate;

    /// <summary>The dependency bundles whose references this load holds.</summary>
    public int LoadedDependCount => m_nCustomDependLoadIndex;

    public override void Release()
    {
        if (m_luaHandle != 0) ScriptHandles.Free(m_luaHandle);
        m_luaHandle = 0;
    }

    public override ZTMonoDlg? GetMonoDlg() => monoDlg;

    public override bool IsLoaded() => m_dlgstate is ZTDlgBaseState.E_LOADED or ZTDlgBaseState.E_INITED;

    /// <summary>
    /// An active root that has not started yet does not count as shown, because the state is still
    /// E_LOADED.
    /// </summary>
    public override bool IsShow() => m_dlgstate == ZTDlgBaseState.E_INITED && monoDlg != null && monoDlg.SceneObject.ActiveSelf;

    public override bool IsFakeHidden() => IsLoaded() && monoDlg != null && monoDlg.Transform.LocalPosition.X != 0;

    /// <summary>
    /// Moves the root far to the left and switches its layer but leaves it active, so IsShow stays
    /// true and no hide hook runs. Unhiding puts the root at zero, whatever its position was
    /// before.
    /// </summary>
    public override void SetFakeHidden(bool hidden)
    {
        if (!IsLoaded() || monoDlg == null) return;
        monoDlg.Transform.LocalPosition = hidden ? new Vector3(-100000, 0, 0) : Vector3.Zero;
        monoDlg.SceneObject.Layer = hidden ? ZantorDefine.LayerHidden : ZantorDefine.LayerUI;
    }

    public override string GetResFileName() => m_resFileName;

    public override void SetResFileName(string name) => m_resFileName = name ?? "";

    public override void SetLuaName(string name) => m_luaName = name ?? "";

    public override string GetLuaName() => m_luaName;

    /// <summary>
    /// The handle is allocated on first request and reused until Release frees it; a request after
    /// that allocates another.
    /// </summary>
    public override int GetLuaIntPtr()
    {
        if (m_luaHandle == 0) m_luaHandle = ScriptHandles.Allocate(this);
        return m_luaHandle;
    }

    public override void Preload()
    {
        // Cleared before Load, so OnResLoaded switches the new instance off. In a state other than
        // E_NEW, Load returns at once and just this flag changes.
        m_defaultActive = false;
        Load();
    }

    public override void AddCustomDepend(string bundle)
    {
        (listCustomDepends ??= new List<string>()).Add(bundle);
        m_bCustomDepend = true;
    }

    public override void RemoveCustomDepend()
    {
        listCustomDepends = null;
        m_bCustomDepend = true;
    }

    /// <summary>
    /// Runs the action at once in E_LOADED or E_INITED; otherwise it waits in the queue until the
    /// overload without parameters is called.
    /// </summary>
    public override void doSafeFunc(Action action)
    {
        if (IsLoaded()) action();
        else m_willBeCalledAction.Add(action);
    }

    /// <summary>Runs the queued actions in order and empties the queue.</summary>
    public void doSafeFunc()
    {
        // Copying and clearing first lets an action queue another without disturbing this loop;
        // the new one waits for the next call.
        var actions = m_willBeCalledAction.ToArray();
        m_willBeCalledAction.Clear();
        foreach (var action in actions) action();
    }

    public override int StartTimer(float duration, ZTGameTimer.EventHandler handler, bool once)
    {
        var timers = ZTTimerManager.Instance;
        var timer = new ZTUITimer(this, timers.GetTimerUID(), duration, handler, once);
        timers.AddTimer(ZTTimerManager.ETimerChannel.UI, timer);
        return timer.Uid;
    }

    // ---------------- overridable hooks ----------------

    public virtual bool NeedCallLua() => true;

    /// <summary>
    /// An override that skips the base call leaves UIReverseActiveEx targets in this dialog
    /// unevaluated until one of their components is enabled or disabled.
    /// </summary>
    public virtual void OnInit() => UIReverseActiveEx.OnDlgInit(GetLuaName());

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    public virtual void OnDestroy() { }

    // ---------------- script calls ----------------

    public void CallLuaScript(string function, object value)
    {
        string name = GetLuaName();
        // The value becomes Lua source, so booleans need lower case and states their number: for a
        // dialog named Bag, E_INITED gives Bag.onDlgState(Bag, 3). A string value would go in
        // without quotes.
        string text = value switch
        {
            bool b => b ? "true" : "false",
            ZTDlgBaseState s => ((int)s).ToString(),
            _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "nil",
        };
        ZTLuaScriptManager.Instance.CallLuaScript(string.Format("{0}({1}, {2})", name + "." + function, name, text));
    }

    /// <summary>
    /// The result tells whether the function exists, not whether it succeeded: a script error is
    /// logged and still gives true. DoDestroy picks its fallback by this.
    /// </summary>
    public bool CallLua(string function)
    {
        var f = ZTLuaScriptManager.Instance.GetDefinedLuaFunction(GetLuaName() + "." + function);
        if (f == null) return false;
        try
        {
            f.Call();
        }
        catch (LuaScriptException e)
        {
            ZTGame.ErrorInfo("{0}", e.Message);
        }
        return true;
    }

    private void NotifyState()
    {
        if (NeedCallLua()) CallLuaScript("onDlgState", m_dlgstate);
    }

    /// <summary>
    /// Sends visibility to Lua when it differs from the last report. On a first visible load, Load
    /// reports false, OnResLoaded stays silent because E_LOADED is not shown, and the start event
    /// reports true.
    /// </summary>
    private void NotifyShow()
    {
        if (!NeedCallLua()) return;
        bool shown = IsShow();
        if (m_ShowStateNotified && shown == m_LastNotifiedShowState) return;
        // Remembered before the call, so a script that changes visibility from onDlgShow is
        // compared with the value being sent.
        m_ShowStateNotified = true;
        m_LastNotifiedShowState = shown;
        CallLuaScript("onDlgShow", shown);
    }

    private void SetState(ZTDlgBaseState state)
    {
        // Stored before the report, so Lua code that queries the dialog from onDlgState sees the
        // new state. The caller's remaining steps have not run at that point.
        m_dlgstate = state;
        NotifyState();
    }

    // ---------------- loading ----------------

    public void Load()
    {
        if (m_dlgstate != ZTDlgBaseState.E_NEW) return;
        if (!ZTArchiveManager.ExistsAssets(ZTArchiveManager.GetBundlePath(GetResFileName())))
        {
            // One line naming what is missing; the dialog stays new, and a later show tries again.
            ZTLogManager.Instance.LogError("dialog {0}: its bundle {1} does not exist", GetLuaName(), GetResFileName());
            return;
        }
        // A list chosen by hand, or its removal, wins over dicUIDependency. The entry is copied,
        // so a later AddCustomDepend extends this dialog's list and not the shared one.
        if (listCustomDepends == null && !m_bCustomDepend &&
            ZTUIManager.Instance.dicUIDependency.TryGetValue(GetResFileName(), out var depends))
            listCustomDepends = new List<string>(depends);
        m_nCustomDependLoadIndex = 0;
        // Must precede the request, since both loader callbacks return at once in any other state.
        SetState(ZTDlgBaseState.E_LOADING);
        NotifyShow();
        if (listCustomDepends is { Count: > 0 })
            m_loadAssetID = ZTAssetsManager.Instance.LoadUIDependency(listCustomDepends[0], m_onDependLoaded, AssetType.UI);
        else
            m_loadAssetID = ZTAssetsManager.Instance.LoadUI(GetResFileName(), m_onResLoaded, AssetType.UI);
    }

    private void OnDependLoaded(Asset? asset, string fileName, AssetType assetType)
    {
        // A callback that finds the dialog not loading is dropped, so it takes no reference that
        // ReleaseDepends would not know of.
        if (m_dlgstate != ZTDlgBaseState.E_LOADING || listCustomDepends == null) return;
        ZTAssetsManager.Instance.IncBundleRefCount(listCustomDepends[m_nCustomDependLoadIndex]);
        m_nCustomDependLoadIndex++;
        // The next request starts when the previous one has arrived: for A and B the order is A,
        // B, then the dialog's bundle.
        if (m_nCustomDependLoadIndex < listCustomDepends.Count)
            m_loadAssetID = ZTAssetsManager.Instance.LoadUIDependency(listCustomDepends[m_nCustomDependLoadIndex], m_onDependLoaded, AssetType.UI);
        else
            m_loadAssetID = ZTAssetsManager.Instance.LoadUI(GetResFileName(), m_onResLoaded, AssetType.UI);
    }

    private void OnResLoaded(Asset? asset, string fileName, AssetType assetType)
    {
        if (m_dlgstate != ZTDlgBaseState.E_LOADING) return;
        m_loadAssetID = 0;
        var instance = asset == null ? null : ZTObjectNameManager.Instantiate(fileName, asset, AssetType.UI);
        if (instance == null)
        {
            // Nothing to show: back to new, with the dependencies given back, so a later show tries again.
            ZTLogManager.Instance.LogError("dialog {0}: its bundle {1} gave no object to show", GetLuaName(), GetResFileName());
            ReleaseDepends();
            SetState(ZTDlgBaseState.E_NEW);
            NotifyShow();
            return;
        }
        SetState(ZTDlgBaseState.E_LOADED);
        monoDlg = instance.AddComponent<T>();
        if (instance.ActiveSelf != m_defaultActive) instance.SetActive(m_defaultActive);
        // Must be in place before the component starts, because UOBJ_START is what moves the
        // dialog to E_INITED.
        monoDlg.onBaseUIEvent += m_onBaseUIEvent;
        // Reading uiPanelConfig adds a default configuration to a root without one, which puts the
        // dialog on the Windows canvas.
        var canvas = ZTUIManager.Instance.GetCanvas(monoDlg.uiPanelConfig.canvastype);
        instance.Transform.SetParent(canvas?.Transform, keepWorldPlacement: false);
        // Set after the parent, so position and scale are relative to the canvas.
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalScale = Vector3.One;
        instance.Name = asset!.Name;
        NotifyShow();
    }

    /// <summary>
    /// Gives back one reference per arrived dependency. Zeroing the count makes a second call
    /// release nothing, while the list stays for the next load.
    /// </summary>
    private void ReleaseDepends()
    {
        if (listCustomDepends != null)
        {
            for (int i = 0; i < m_nCustomDependLoadIndex && i < listCustomDepends.Count; i++)
                ZTAssetsManager.Instance.DecBundleRefCount(listCustomDepends[i]);
        }
        m_nCustomDependLoadIndex = 0;
    }

    private void OnBaseUIEvent(EBaseUIEvent e)
    {
        switch (e)
        {
            case EBaseUIEvent.UOBJ_START:
                // Comes first because IsShow, read by NotifyShow and DoShow, requires E_INITED.
                // OnInit and Lua onInit both finish before the show hooks run.
                SetState(ZTDlgBaseState.E_INITED);
                OnInit();
                NotifyShow();
                CallLua("onInit");
                DoShow();
                break;
            case EBaseUIEvent.UOBJ_DESTROY:
                // Reached when something other than Unload destroys the root, as Unload
                // unsubscribes first. Here monoDlg is already null when DoDestroy runs its hooks;
                // in Unload it is still set.
                SetState(ZTDlgBaseState.E_NEW);
                NotifyShow();
                if (monoDlg != null) monoDlg.onBaseUIEvent -= m_onBaseUIEvent;
                monoDlg = null;
                m_canvasGroup = null;
                DoDestroy();
                break;
        }
    }

    // ---------------- showing and unloading ----------------

    public override void SetShow(bool show)
    {
        switch (m_dlgstate)
        {
            case ZTDlgBaseState.E_NEW:
                if (show) Load();
                m_defaultActive = show;
                NotifyShow();
                break;
            case ZTDlgBaseState.E_LOADING:
                if (!show)
                {
                    // The pending request may be for a dependency or for the dialog's bundle, so
                    // its id is removed with both callbacks.
                    ZTAssetsManager.Instance.RemoveLoad(m_loadAssetID, m_onResLoaded);
                    ZTAssetsManager.Instance.RemoveLoad(m_loadAssetID, m_onDependLoaded);
                    m_loadAssetID = 0;
                    // The references of the dependencies that had arrived go back with the cancelled load.
                    ReleaseDepends();
                    SetState(ZTDlgBaseState.E_NEW);
                }
                // The last wish before arrival wins: Preload followed by SetShow(true) leaves the
                // new instance active.
                m_defaultActive = show;
                NotifyShow();
                break;
            case ZTDlgBaseState.E_LOADED:
                // Before the root has started just its active flag changes; the show hooks wait
                // for UOBJ_START.
                if (monoDlg == null || monoDlg.SceneObject.ActiveSelf == show) return;
                monoDlg.SceneObject.SetActive(show);
                NotifyShow();
                break;
            case ZTDlgBaseState.E_INITED:
                // Asking for the present visibility returns early, so the show or hide hooks do
                // not run again.
                if (monoDlg == null || monoDlg.SceneObject.ActiveSelf == show) return;
                monoDlg.SceneObject.SetActive(show);
                NotifyShow();
                if (show) DoShow();
                else DoHide();
                break;
        }
    }

    public void DoShow()
    {
        string name = GetLuaName();
        OnShow();
        if (NeedCallLua()) CallLua("onShow");
        // Tested after the hooks, because one of them may have hidden the dialog; DoHide has then
        // run already, and the dialog must not enter the full-screen list.
        if (IsShow())
        {
            ZTLuaScriptManager.Instance.CallLuaScript(string.Format("UIManager.onDlgShow({0})", name));
            UIFXActive.OnDlgShow(name);
            if (IsFullScreen()) ZTUIManager.AddFullScreenDlg(this);
        }
        UIFXShow.OnDlgShow(name);
    }

    /// <summary>
    /// Expects the root to be inactive already, as SetShow arranges: UIFXActive and UIFXShow
    /// recount from IsShow and would otherwise still count this dialog.
    /// </summary>
    public void DoHide()
    {
        string name = GetLuaName();
        if (IsFullScreen()) ZTUIManager.RemoveFullScreenDlg(this);
        OnHide();
        if (NeedCallLua()) CallLua("onHide");
        UIFXActive.OnDlgHide(name);
        UIFXShow.OnDlgHide(name);
        ZTLuaScriptManager.Instance.CallLuaScript(string.Format("UIManager.onDlgHide({0})", name));
    }

    public void DoDestroy()
    {
        string name = GetLuaName();
        // Not guarded by IsFullScreen, which answers false once the destroy event has cleared
        // monoDlg.
        ZTUIManager.RemoveFullScreenDlg(this);
        OnDestroy();
        // Lua onDestroy is called just when the table has no onCommonDestroy.
        if (NeedCallLua() && !CallLua("onCommonDestroy")) CallLua("onDestroy");
        UIFXActive.OnDlgDestroy(name);
        UIFXShow.OnDlgDestroy(name);
    }

    public override void Unload()
    {
        switch (m_dlgstate)
        {
            case ZTDlgBaseState.E_NEW:
                return;
            case ZTDlgBaseState.E_LOADING:
                // No instance exists yet, so giving back the references and cancelling the request
                // is enough; the destroy hooks are not run.
                ReleaseDepends();
                SetState(ZTDlgBaseState.E_NEW);
                NotifyShow();
                ZTAssetsManager.Instance.RemoveLoad(m_loadAssetID);
                return;
            default:
                ReleaseDepends();
                SetState(ZTDlgBaseState.E_NEW);
                NotifyShow();
                var mono = monoDlg;
                // Unsubscribed before the object is destroyed; otherwise UOBJ_DESTROY would run
                // DoDestroy a second time.
                if (mono != null) mono.onBaseUIEvent -= m_onBaseUIEvent;
                DoDestroy();
                if (mono != null) ZTObjectNameManager.Destroy(mono.SceneObject);
                monoDlg = null;
                m_canvasGroup = null;
                return;
        }
    }

    // ---------------- layer, canvas, animation, alpha, lookups ----------------

    public override void SetPanelLayer(int layer) => monoDlg?.uiPanelConfig.SetNewLayer(layer);

    public override int GetPanelLayer() => monoDlg?.uiPanelConfig.Layer ?? 0;

    public override int GetCanvasType() => (int)(monoDlg?.uiPanelConfig.canvastype ?? ZTUIManager.CanvasType.Windows);

    public override void SetCanvasType(int type) => monoDlg?.uiPanelConfig.SetNewCanvasType((ZTUIManager.CanvasType)type);

    public override void RemoveFullScreen()
    {
        if (IsFullScreen()) ZTUIManager.RemoveFullScreenDlg(this);
    }

    public override bool IsFullScreen() => monoDlg != null && monoDlg.uiPanelConfig.IsFullScreen;

    private ClipPlayer? Clips => monoDlg?.GetComponent<ClipPlayer>();

    private StateAnimator? Animator => monoDlg?.GetComponent<StateAnimator>();

    public override void PlayAnimation(string name, int priority, bool jumpToEnd, bool replay)
    {
        if (Clips is not { } clips) return;
        // Without a name, priority, jumpToEnd and replay have no effect.
        if (string.IsNullOrEmpty(name))
        {
            clips.Play();
            clips.Sample();
            return;
        }
        if (!clips.Play(name)) return;
        var state = clips[name]!;
        state.Layer = priority;
        // jumpToEnd wins over replay; with neither, the time is left as Play set it.
        if (jumpToEnd) state.NormalizedTime = 1;
        else if (replay) state.NormalizedTime = 0;
        clips.Sample();
    }

    public override float GetAnimationLength(string name) =>
        string.IsNullOrEmpty(name) ? 0 : Clips?.GetClip(name)?.Length ?? 0;

    public override void PlayAnimator(string name, int layer, float normalizedTime)
    {
        if (Animator is not { } animator) return;
        // Undoes StopAnimator, which halts the animator by setting its speed to 0.
        animator.Speed = 1;
        if (string.IsNullOrEmpty(name)) animator.Play(0, layer, normalizedTime);
        else animator.Play(name, layer, normalizedTime);
    }

    public override void SetAnimatorEnabled(bool enabled)
    {
        if (Animator is { } animator) animator.Enabled = enabled;
    }

    /// <summary>
    /// At normalized time 0.4 and speed 1 an enabled animator counts as playing; at time 1, or
    /// after StopAnimator, it does not.
    /// </summary>
    public override bool IsPlayingAnimator(string name) =>
        Animator is { } a && a.IsActiveAndEnabled && a.GetNormalizedTime(0) < 1 && a.Speed != 0;

    public override void StopAnimator()
    {
        if (Animator is { } animator) animator.Speed = 0;
    }

    public override void SetCanvasAlpha(float alpha)
    {
        if (monoDlg == null) return;
        // Found or added on first use and then cached. The cache is cleared together with monoDlg,
        // so the next instance gets its own group.
        m_canvasGroup ??= monoDlg.GetComponent<CanvasGroup>() ?? monoDlg.SceneObject.AddComponent<CanvasGroup>();
        m_canvasGroup.Alpha = alpha;
    }

    public override ZTUIObject? GetUIObject(string name)
    {
        if (monoDlg == null) return null;
        // An entry in the component table wins; the hierarchy is searched when there is no table
        // or the name is not in it.
        if (monoDlg.uiCompTable?.GetCompByName(name) is { } entry) return ZTUIObject.GetZTUIObject(entry);
        return ZTUIManager.FindZTUIObject(monoDlg.Transform, name);
    }

    /// <summary>
    /// An index has meaning in the table alone, so there is no hierarchy search here: no table, a
    /// bad index or an empty slot gives null.
    /// </summary>
    public override ZTUIObject? GetUIObject(int index) =>
        monoDlg?.uiCompTable?.GetCompByIndex(index) is { } entry ? ZTUIObject.GetZTUIObject(entry) : null;
}
