/*
 * Sets the contract by which callers drive a dialog without knowing its concrete class, from
 * loading and visibility to timers, animation and canvas. It holds no state: two lifecycle hooks
 * default to doing nothing, and a concrete subclass must implement the rest. Being a script
 * object, a dialog can cross into Lua as an integer handle.
 */
using Zantor.Client.Core;
using Zantor.Client.Script;

namespace Zantor.Client.UI;

/// <summary>What the UI manager, the dialog script class and the visibility components know of a dialog.</summary>
public abstract class IZTDlgBase : IZTScriptObject
{
    /// <summary>
    /// Empty, so an override loses nothing by not calling the base.
    /// </summary>
    public virtual void Release() { }

    public virtual void InstanceInit() { }

    /// <summary>
    /// May return null, so check the result before use.
    /// </summary>
    public abstract ZTMonoDlg? GetMonoDlg();

    public abstract bool IsLoaded();

    public abstract bool IsShow();

    public abstract void SetShow(bool show);

    public abstract bool IsFakeHidden();

    public abstract void SetFakeHidden(bool hidden);

    public abstract string GetResFileName();

    public abstract void SetResFileName(string name);

    public abstract void Preload();

    public abstract void Unload();

    public abstract int StartTimer(float duration, ZTGameTimer.EventHandler handler, bool once);

    public abstract void doSafeFunc(Action action);

    public abstract void SetLuaName(string name);

    public abstract string GetLuaName();

    /// <summary>
    /// ZTScriptClass.Push stores this handle in the userdata, and TryGetSelf later resolves it
    /// back, giving null once the object is released.
    /// </summary>
    public abstract int GetLuaIntPtr();

    public abstract void AddCustomDepend(string bundle);

    public abstract void RemoveCustomDepend();

    public abstract void SetPanelLayer(int layer);

    public abstract int GetPanelLayer();

    public abstract void PlayAnimation(string name, int priority, bool jumpToEnd, bool replay);

    public abstract float GetAnimationLength(string name);

    public abstract void PlayAnimator(string name, int layer, float normalizedTime);

    public abstract void SetAnimatorEnabled(bool enabled);

    public abstract bool IsPlayingAnimator(string name);

    public abstract void StopAnimator();

    public abstract void SetCanvasAlpha(float alpha);

    /// <summary>
    /// Null is a permitted result here and in the index overload.
    /// </summary>
    public abstract ZTUIObject? GetUIObject(string name);

    public abstract ZTUIObject? GetUIObject(int index);

    public abstract int GetCanvasType();

    public abstract void SetCanvasType(int type);

    public abstract void RemoveFullScreen();

    public abstract bool IsFullScreen();
}
