/*
 * Gives scripts handles to dialogs by Lua name, plus a search for UI objects by path. RegisterLua
 * has to run first; then CS_GetUIDlg looks a dialog up through ZTUIManager and pushes it through
 * s_class. A method call on that handle comes back through TryGetSelf, which rejects a wrong
 * argument 1 and otherwise yields the dialog or null, so script arguments start at index 2. The
 * small helpers differ in what a null dialog gives the script, and UI objects go out through
 * LuaUIObject.Push.
 */
using Zantor.Client.UI;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>"CS_GetUIDlg", "CS_GetUIObjectByPath" and the "ZTUIDlg" class: the scripts' dialogs by Lua name.</summary>
public static class LuaUIDlg
{
    public const string ClassName = "ZTUIDlg";

    private static readonly ZTScriptClass<IZTDlgBase> s_class = new(ClassName);

    public static void RegisterLua()
    {
        ZTScriptLibrary.Register("CS_GetUIDlg", CS_GetUIDlg, 1);
        ZTScriptLibrary.Register("CS_GetUIObjectByPath", CS_GetUIObjectByPath, 1);
        // The three object lookups ask IsLoaded first, so a dialog that is not loaded answers nil
        // without being searched. PlayAnimator fills in missing arguments by stack height: with
        // just a name, Top is 2 and both numbers become 0.
        s_class.Register(
            ("IsLoaded", L => Ask(L, d => d.IsLoaded())),
            ("IsShow", L => Ask(L, d => d.IsShow())),
            ("SetShow", L => Do(L, d => d.SetShow(L.ToBoolean(2)))),
            ("IsFakeHidden", L => Ask(L, d => d.IsFakeHidden())),
            ("SetFakeHidden", L => Do(L, d => d.SetFakeHidden(L.ToBoolean(2)))),
            ("Preload", L => Do(L, d => d.Preload())),
            ("Unload", L => Do(L, d => d.Unload())),
            ("GetUIObject", L => PushObject(L, d => d.IsLoaded() ? d.GetUIObject(L.ToString(2) ?? "") : null)),
            ("GetUIObjectByIndex", L => PushObject(L, d => d.IsLoaded() ? d.GetUIObject(L.ToInt(2)) : null)),
            ("GetUIObjectByPath", L => PushObject(L, d =>
                d.IsLoaded() && d.GetMonoDlg() is { } mono ? ZTUIManager.FindZTUIObjectPath(mono.Transform, L.ToString(2)) : null)),
            ("AddCustomDepend", L => Do(L, d => d.AddCustomDepend(L.ToString(2) ?? ""))),
            ("RemoveCustomDepend", L => Do(L, d => d.RemoveCustomDepend())),
            ("SetPanelLayer", L => Do(L, d => d.SetPanelLayer(L.ToInt(2)))),
            ("GetPanelLayer", L => Number(L, d => d.GetPanelLayer())),
            ("PlayAnimation", L => Do(L, d =>
            {
                // Top counts the dialog itself, so d:PlayAnimation("a", 1, true) has Top 4: the
                // first flag is read from index 4 and the absent fifth reads as false. With Top 3
                // both flags are false.
                bool four = L.Top >= 4;
                d.PlayAnimation(L.ToString(2) ?? "", L.ToInt(3), four && L.ToBoolean(4), four && L.ToBoolean(5));
            })),
            ("PlayAnimator", L => Do(L, d =>
                d.PlayAnimator(L.ToString(2) ?? "", L.Top >= 3 ? L.ToInt(3) : 0, L.Top >= 4 ? (float)L.ToNumber(4) : 0f))),
            ("GetAnimationLength", L => Number(L, d => string.IsNullOrEmpty(L.ToString(2)) ? 0 : d.GetAnimationLength(L.ToString(2)!))),
            ("IsPlayingAnimator", IsPlayingAnimator),
            ("StopAnimator", L => Do(L, d => d.StopAnimator())),
            ("SetAnimatorEnabled", L => Do(L, d => d.SetAnimatorEnabled(L.ToBoolean(2)))),
            ("SetCanvasAlpha", L => Do(L, d => d.SetCanvasAlpha((float)L.ToNumber(2)))),
            ("SetCanvasType", L => Do(L, d => d.SetCanvasType(L.ToInt(2)))),
            ("GetCanvasType", L => Number(L, d => d.GetCanvasType())),
            ("RemoveFullScreen", L => Do(L, d => d.RemoveFullScreen())),
            ("IsFullScreen", L =>
            {
                // Written out because a null dialog must answer false here, where Ask would push
                // nil.
                if (!s_class.TryGetSelf(L, out var d)) return s_class.WrongSelf(L);
                L.PushBoolean(d?.IsFullScreen() ?? false);
                return 1;
            }));
    }

    public static int CS_GetUIDlg(LuaState L)
    {
        s_class.Push(L, ZTUIManager.GetUIDlgByLuaName(L.ToString(1) ?? ""));
        return 1;
    }

    public static int CS_GetUIObjectByPath(LuaState L)
    {
        LuaUIObject.Push(L, ZTUIManager.Instance.FindZTUIObjectPath(L.ToString(1)));
        return 1;
    }

    /// <summary>
    /// A null dialog makes the call do nothing, without an error; a wrong self goes to WrongSelf.
    /// </summary>
    private static int Do(LuaState L, Action<IZTDlgBase> action)
    {
        if (!s_class.TryGetSelf(L, out var d)) return s_class.WrongSelf(L);
        if (d != null) action(d);
        return 0;
    }

    /// <summary>
    /// A null dialog gives nil, which a script can tell apart from a false answer.
    /// </summary>
    private static int Ask(LuaState L, Func<IZTDlgBase, bool> ask)
    {
        if (!s_class.TryGetSelf(L, out var d)) return s_class.WrongSelf(L);
        if (d == null) L.PushNil();
        else L.PushBoolean(ask(d));
        return 1;
    }

    /// <summary>
    /// A null dialog gives 0, so the script can calculate with the result without a nil check.
    /// </summary>
    private static int Number(LuaState L, Func<IZTDlgBase, double> ask)
    {
        if (!s_class.TryGetSelf(L, out var d)) return s_class.WrongSelf(L);
        L.PushNumber(d == null ? 0 : ask(d));
        return 1;
    }

    private static int PushObject(LuaState L, Func<IZTDlgBase, ZTUIObject?> find)
    {
        if (!s_class.TryGetSelf(L, out var d)) return s_class.WrongSelf(L);
        LuaUIObject.Push(L, d == null ? null : find(d));
        return 1;
    }

    /// <summary>
    /// Unlike Ask, a null dialog returns no value at all rather than nil.
    /// </summary>
    private static int IsPlayingAnimator(LuaState L)
    {
        if (!s_class.TryGetSelf(L, out var d)) return s_class.WrongSelf(L);
        if (d == null) return 0;
        L.PushBoolean(d.IsPlayingAnimator(L.ToString(2) ?? ""));
        return 1;
    }
}
