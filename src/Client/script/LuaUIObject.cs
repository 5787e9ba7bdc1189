/*
 * Exposes ZTUIObject to scripts as a table of methods and fields built once and handed to the VM's
 * WrappedClasses. Register adds the class, Push sends an object out, and each later call arrives
 * with that object at index 1 and its arguments from index 2. Nearly all entries are short lambdas
 * run through Do, for calls without a result, or With, for calls that push one; both first check
 * the object with Self and end in Gone when it fails. Calls that return another number of values,
 * or need special reading, use Self and Gone directly. Callbacks and stored tables are taken off
 * the stack as references through ZTScriptLibrary.VM.
 */
using Zantor.Client.Core;
using Zantor.Client.UI;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// The script class "Zantor.UI.ZTUIObject": UI objects cross as wrapped userdata with the methods
/// below and the fields EventRepeatAvoid, IsTracing, TracingActorID, TraceOffset, _CacheText and
/// rectTrans. The host's start chunk then replaces FindChild and SetPureText by cached forms that
/// call FindChildEX and SetPureTextNoCache.
/// </summary>
public static class LuaUIObject
{
    /// <summary>
    /// Register's guard and the class made in Build share this name. If the two differed, IsBuilt
    /// would be asking about another class and the guard would no longer work.
    /// </summary>
    public const string ClassName = "Zantor.UI.ZTUIObject";

    /// <summary>
    /// Leaves exactly one value on the stack, the wrapped object or nil, which is why With can use
    /// it and still report one result. The IsDestroyed test is needed because a C# reference stays
    /// non-null after the scene object has gone; the script then sees nil instead of a handle whose
    /// calls would all fail.
    /// </summary>
    public static void Push(LuaState L, ZTUIObject? target)
    {
        if (target == null || target.IsDestroyed) L.PushNil();
        else ZTScriptLibrary.VM.WrappedClasses.Push(L, target);
    }

    /// <summary>
    /// May be called repeatedly: once the class is known by name, the long table in Build is not
    /// made again.
    /// </summary>
    public static void Register(WrappedClasses classes)
    {
        if (!classes.IsBuilt(ClassName)) classes.Register(Build());
    }

    public static WrappedClass Build()
    {
        // The name is what scripts know the class by, and the type is what ties it to the C#
        // objects it serves.
        var c = new WrappedClass(ClassName, typeof(ZTUIObject));
        // In each entry index 1 is the object, so obj:SetPos(10, 20) reads 10 from index 2 and 20
        // from index 3. Use Do for a call without a result and With for one that pushes exactly
        // one value; a With lambda that pushed nothing would make Lua take whatever lies on top as
        // the result. GetUserDataUInt64 goes past With because PushPair reports its own count.
        // SetParent and RemoveListItem pass null when argument 2 is not a wrapped UI object.
        c.Method("RegListener", L => Do(L, o => o.RegListener(L.ToInt(2), FunctionAt(L, 3))))
         .Method("SetEventRepeatAvoid", L => Do(L, o => o.SetEventRepeatAvoid(L.ToBoolean(2))))
         .Method("RegisterScrollRectOnValueListener", L => Do(L, o => o.RegisterScrollRectOnValueListener(FunctionAt(L, 2))))
         .Method("SetUserData", L => Do(L, o => o.SetUserData(ValueAt(L, 2))))
         .Method("GetUserData", L => With(L, o =>
         {
             // Counterpart of ValueAt, which stores tables and functions as VM references. Such a
             // reference is pushed back as the Lua value itself, so the script gets the same table
             // and not a copy; one that is no longer valid becomes nil. Anything else goes through
             // LuaArg.PushObject. Each branch must leave one value, since With reports one.
             if (o.GetUserData() is LuaReference r) { if (r.IsValid) r.Push(); else L.PushNil(); }
             else LuaArg.PushObject(L, o.GetUserData());
         }))
         .Method("SetUserDataNumber", L => Do(L, o => o.SetUserDataNumber(L.ToNumber(2))))
         .Method("GetUserDataNumber", L => With(L, o => L.PushNumber(o.GetUserDataNumber())))
         .Method("SetUserDataUInt64", L => Do(L, o => o.SetUserDataUInt64(L.ToUInt64Pair(2))))
         .Method("GetUserDataUInt64", L => Self(L, out var o) ? L.PushPair(o!.GetUserDataUInt64()) : Gone(L))
         .Method("GetZTUIObject", L => With(L, o => Push(L, o)))
         .Method("FindChild", L => With(L, o => Push(L, o.FindChild(L.ToString(2)))))
         .Method("FindChildEX", FindChildEX)
         .Method("FindChildPath", L => With(L, o => Push(L, o.FindChildPath(L.ToString(2)))))
         .Method("GetParent", L => With(L, o => Push(L, o.GetParent())))
         .Method("GetName", L => With(L, o => L.PushString(o.GetName())))
         .Method("GetFullPath", L => With(L, o => L.PushString(o.GetFullPath())))
         .Method("SetParent", L => Do(L, o => o.SetParent(WrappedClasses.TryGetObject<ZTUIObject>(L, 2, out var p) ? p : null)))
         .Method("BringToFront", L => Do(L, o => o.BringToFront()))
         .Method("BringToBack", L => Do(L, o => o.BringToBack()))
         .Method("SetAllChildActive", L => Do(L, o => o.SetAllChildActive(L.ToBoolean(2))))
         .Method("SetActive", L => Do(L, o => o.SetActive(L.ToBoolean(2))))
         .Method("IsActive", L => With(L, o => L.PushBoolean(o.IsActive())))
         .Method("IsActiveInHierarchy", L => With(L, o => L.PushBoolean(o.IsActiveInHierarchy())))
         .Method("SetVisible", L => Do(L, o => o.SetVisible(L.ToBoolean(2))))
         .Method("IsVisible", L => With(L, o => L.PushBoolean(o.IsVisible())))
         .Method("IsCanvasGroup", L => With(L, o => L.PushBoolean(o.IsCanvasGroup())))
         .Method("SetCanvasAlpha", L => Do(L, o => o.SetCanvasAlpha((float)L.ToNumber(2))))
         .Method("GetCanvasAlpha", L => With(L, o => L.PushNumber(o.GetCanvasAlpha())))
         .Method("SetInteractable", L => Do(L, o => o.SetInteractable(L.ToBoolean(2))))
         .Method("SetEnabled", L => Do(L, o => o.SetEnabled(L.ToBoolean(2))))
         .Method("GetEnabled", L => With(L, o => L.PushBoolean(o.GetEnabled())))
         .Method("UnlockScrollrect", L => With(L, o => L.PushBoolean(o.UnlockScrollrect(L.ToBoolean(2)))))
         .Method("GetPosX", L => With(L, o => L.PushNumber(o.GetPosX())))
         .Method("GetPosY", L => With(L, o => L.PushNumber(o.GetPosY())))
         .Method("SetPos", L => Do(L, o => o.SetPos((float)L.ToNumber(2), (float)L.ToNumber(3))))
         .Method("AddPos", L => Do(L, o => o.AddPos((float)L.ToNumber(2), (float)L.ToNumber(3))))
         .Method("SetRectFrameScale", L => Do(L, o => o.SetRectFrameScale((float)L.ToNumber(2), (float)L.ToNumber(3))))
         .Method("GetWidth", L => With(L, o => L.PushNumber(o.GetWidth())))
         .Method("GetHeight", L => With(L, o => L.PushNumber(o.GetHeight())))
         .Method("SetWidth", L => Do(L, o => o.SetWidth((float)L.ToNumber(2))))
         .Method("SetHeight", L => Do(L, o => o.SetHeight((float)L.ToNumber(2))))
         .Method("GetRectWidth", L => With(L, o => L.PushNumber(o.GetRectWidth())))
         .Method("GetRectHeight", L => With(L, o => L.PushNumber(o.GetRectHeight())))
         .Method("SetRotationZ", L => Do(L, o => o.SetRotationZ((float)L.ToNumber(2))))
         .Method("GetRotationZ", L => With(L, o => L.PushNumber(o.GetRotationZ())))
         .Method("GetScreenPosX", L => With(L, o => L.PushNumber(o.GetScreenPosX())))
         .Method("GetScreenPosY", L => With(L, o => L.PushNumber(o.GetScreenPosY())))
         .Method("SetCanvasPos", L => Do(L, o => o.SetCanvasPos((float)L.ToNumber(2), (float)L.ToNumber(3), (float)L.ToNumber(4),
             (float)L.ToNumber(5), (float)L.ToNumber(6), (float)L.ToNumber(7))))
         .Method("MoveTo", L => Do(L, o => o.MoveTo((float)L.ToNumber(2), (float)L.ToNumber(3), (float)L.ToNumber(4))))
         .Method("SetTraceWorldPos", L => Do(L, o => o.SetTraceWorldPos((float)L.ToNumber(2), (float)L.ToNumber(3), (float)L.ToNumber(4))))
         .Method("SetTraceActor", L => Do(L, o => o.SetTraceActor((uint)L.ToInt64Arg(2), L.ToInt(3), (uint)L.ToInt64Arg(4))))
         .Method("SetTraceOffset", L => Do(L, o => o.SetTraceOffset((float)L.ToNumber(2), (float)L.ToNumber(3))))
         .Method("SetTraceOff", L => Do(L, o => o.SetTraceOff()))
         .Method("SetRebuildLayoutImmediate", L => Do(L, o => o.SetRebuildLayoutImmediate()))
         .Method("SetText", L => Do(L, o => o.SetText(L.ToString(2))))
         .Method("SetPureText", L => Do(L, o => o.SetPureText(L.ToString(2))))
         .Method("SetPureTextNoCache", L => Do(L, o => o.SetPureTextNoCache(L.ToString(2))))
         .Method("SetTextWithEllipsis", L => Do(L, o => o.SetTextWithEllipsis(L.ToString(2))))
         .Method("SetTextLimitLine", L => Do(L, o => o.SetTextLimitLine(L.ToInt(2), (float)L.ToNumber(3), L.ToString(4))))
         .Method("GetText", L => With(L, o => L.PushString(o.GetText())))
         .Method("GetTextWidth", L => With(L, o => L.PushNumber(o.GetTextWidth())))
         .Method("GetTextHeight", L => With(L, o => L.PushNumber(o.GetTextHeight())))
         .Method("GetTextPreferredHeight", L => With(L, o => L.PushNumber(o.GetTextPreferredHeight())))
         .Method("SetTextAlign", L => Do(L, o => o.SetTextAlign(L.ToInt(2))))
         .Method("IsTextEmpty", L => With(L, o => L.PushBoolean(o.IsTextEmpty())))
         .Method("GetCharacterLimit", L => With(L, o => L.PushNumber(o.GetCharacterLimit())))
         .Method("SetOutlineColor", L => Do(L, o => o.SetOutlineColor(L.ToString(2))))
         .Method("SetUIImage", L => Do(L, o => o.SetUIImage(L.ToString(2))))
         .Method("SetAtlasSprite", L => Do(L, o => o.SetAtlasSprite(L.ToString(2) ?? "", L.ToString(3) ?? "")))
         .Method("ClearImage", L => Do(L, o => o.ClearImage()))
         .Method("GetSpriteName", L => With(L, o => L.PushString(o.GetSpriteName())))
         .Method("SetImageGray", L => Do(L, o => o.SetImageGray(L.ToBoolean(2))))
         .Method("SetImageEnable", L => Do(L, o => o.SetImageEnable(L.ToBoolean(2))))
         .Method("SetColor", L => Do(L, o => o.SetColor(L.ToString(2))))
         .Method("SetNativeColor", L => Do(L, o => o.SetNativeColor((float)L.ToNumber(2), (float)L.ToNumber(3), (float)L.ToNumber(4), (float)L.ToNumber(5))))
         .Method("SetNativeSize", L => Do(L, o => o.SetNativeSize(L.ToBoolean(2))))
         .Method("SetShaderFloat", L => Do(L, o => o.SetShaderFloat(L.ToString(2) ?? "", (float)L.ToNumber(3))))
         .Method("SetAlpha", L => Do(L, o => o.SetAlpha((float)L.ToNumber(2))))
         .Method("GetAlpha", L => With(L, o => L.PushNumber(o.GetAlpha())))
         .Method("SetDirty", L => Do(L, o => o.SetDirty()))
         .Method("SetSliderValue", L => Do(L, o => o.SetSliderValue((float)L.ToNumber(2))))
         .Method("GetSliderValue", L => With(L, o => L.PushNumber(o.GetSliderValue())))
         .Method("SetSliderMin", L => Do(L, o => o.SetSliderMin((float)L.ToNumber(2))))
         .Method("GetSliderMin", L => With(L, o => L.PushNumber(o.GetSliderMin())))
         .Method("SetSliderMax", L => Do(L, o => o.SetSliderMax((float)L.ToNumber(2))))
         .Method("GetSliderMax", L => With(L, o => L.PushNumber(o.GetSliderMax())))
         .Method("IsSliderWholeNumber", L => With(L, o => L.PushBoolean(o.IsSliderWholeNumber())))
         .Method("GetToggleOn", L => With(L, o => L.PushBoolean(o.GetToggleOn())))
         .Method("GetToggleGroupAnyOn", L => With(L, o => L.PushBoolean(o.GetToggleGroupAnyOn())))
         .Method("SetToggleOn", L => Do(L, o => o.SetToggleOn(L.ToBoolean(2))))
         .Method("SetToggleOnWithoutNotify", L => Do(L, o => o.SetToggleOnWithoutNotify(L.ToBoolean(2))))
         .Method("NotifyValueChanged", L => Do(L, o => o.NotifyValueChanged()))
         .Method("SetToggleInteractable", L => Do(L, o => o.SetToggleInteractable(L.ToBoolean(2))))
         .Method("PlayAnimation", L => Do(L, o => o.PlayAnimation(L.ToString(2), L.ToInt(3))))
         .Method("StopAnimation", L => Do(L, o => o.StopAnimation(L.ToString(2), L.ToBoolean(3))))
         .Method("IsPlayingAnimation", L => With(L, o => L.PushBoolean(o.IsPlayingAnimation(L.ToString(2)))))
         .Method("GetAnimationLength", L => With(L, o => L.PushNumber(o.GetAnimationLength(L.ToString(2)))))
         .Method("PlayAnimator", L => Do(L, o => o.PlayAnimator(L.ToString(2), L.ToInt(3), (float)L.ToNumber(4))))
         .Method("StopAnimator", L => Do(L, o => o.StopAnimator()))
         .Method("IsPlayingAnimator", L => With(L, o => L.PushBoolean(o.IsPlayingAnimator())))
         .Method("GetScale", L => Self(L, out var o) ? PushVector(L, o!.GetScale()) : Gone(L))
         .Method("GetCanvasPos", L =>
         {
             // Returns two plain numbers, not a vector table, so a script writes local x, y =
             // obj:GetCanvasPos(). With cannot serve here, because it would report one result and
             // the caller would receive just y, the value on top.
             if (!Self(L, out var o)) return Gone(L);
             var p = o!.GetCanvasPos();
             L.PushNumber(p.X);
             L.PushNumber(p.Y);
             return 2;
         })
         .Method("GetUICameraPosX", L => With(L, o => L.PushNumber(o.GetUICameraPosX())))
         .Method("GetUICameraPosY", L => With(L, o => L.PushNumber(o.GetUICameraPosY())))
         .Method("ResetPosForPad", L => Do(L, o => o.ResetPosForPad()))
         .Method("SetTraceDropItem", L => Do(L, o => o.SetTraceDropItem((uint)L.ToInt64Arg(2))))
         .Method("SetUIFrame", L => Do(L, o => o.SetUIFrame(L.ToString(2))))
         .Method("SetUIFrameTime", L => Do(L, o => o.SetUIFrameTime(Array.ConvertAll(L.ToNumberArray(2), v => (float)v))))
         .Method("UnloadSprites", L => Do(L, o => o.UnloadSprites()))
         .Method("SetDynamicEffect", L => Do(L, o => o.SetDynamicEffect(L.ToString(2))))
         .Method("ResetOnLoopScroll", L => Do(L, o => o.ResetOnLoopScroll()))
         .Method("SetListCustomSort", L => Do(L, o => o.SetListCustomSort(FunctionAt(L, 2))))
         .Method("SetListReposition", L => Do(L, o => o.SetListReposition(L.ToBoolean(2))))
         .Method("AddListItem", L => With(L, o => Push(L, o.AddListItem())))
         .Method("AddListItemFront", L => With(L, o => Push(L, o.AddListItemFront())))
         .Method("TryAddListItem", L => With(L, o => Push(L, o.TryAddListItem())))
         .Method("EndTryAddListItem", L => Do(L, o => o.EndTryAddListItem()))
         .Method("AddMultiItem", L => With(L, o => Push(L, o.AddMultiItem(L.ToString(2)))))
         .Method("AddMultiItemFront", L => With(L, o => Push(L, o.AddMultiItemFront(L.ToString(2)))))
         .Method("TryAddMultiItem", L => With(L, o => Push(L, o.TryAddMultiItem(L.ToString(2)))))
         .Method("RemoveListItem", L => Do(L, o => o.RemoveListItem(WrappedClasses.TryGetObject<ZTUIObject>(L, 2, out var item) ? item : null)))
         .Method("RemoveListItemByIndex", L => Do(L, o => o.RemoveListItemByIndex(L.ToInt(2))))
         .Method("RemoveAllListItem", L => Do(L, o => o.RemoveAllListItem()))
         .Method("IdleListItemByIndex", L => Do(L, o => o.IdleListItemByIndex(L.ToInt(2))))
         .Method("IdleAllListItem", L => Do(L, o => o.IdleAllListItem()))
         .Method("GetListItemCount", L => With(L, o => L.PushNumber(o.GetListItemCount())))
         .Method("GetListItemByIndex", L => With(L, o => Push(L, o.GetListItemByIndex(L.ToInt(2)))))
         .Method("PlayFlyIn", L => Do(L, o => o.PlayFlyIn()))
         .Method("StopFlyIn", L => Do(L, o => o.StopFlyIn()))
         .Method("ScrollUIListToBottom", L => Do(L, o => o.ScrollUIListToBottom((float)L.ToNumber(2))))
         .Method("ScrollListToNextItem", L => Do(L, o => o.ScrollListToNextItem(L.ToInt(2))))
         .Method("isAutoScrolling", L => With(L, o => L.PushBoolean(o.isAutoScrolling())))
         .Method("GetListCellWidth", L => With(L, o => L.PushNumber(o.GetListCellWidth())))
         .Method("GetListCellHeight", L => With(L, o => L.PushNumber(o.GetListCellHeight())))
         .Method("IsListLoopMode", L => With(L, o => L.PushBoolean(o.IsListLoopMode())))
         .Method("GetListLoopModeCount", L => With(L, o => L.PushNumber(o.GetListLoopModeCount())))
         .Method("AddListLoopMode", L => Do(L, o => o.AddListLoopMode(L.ToInt(2))))
         .Method("SetListLoopModeCount", L => Do(L, o => o.SetListLoopModeCount(L.ToInt(2), L.ToBoolean(3))))
         .Method("RemoveListLoopMode", L => Do(L, o => o.RemoveListLoopMode()))
         .Method("GetListLoopStartIndex", L => With(L, o => L.PushNumber(o.GetListLoopStartIndex())))
         .Method("GetListLoopEndIndex", L => With(L, o => L.PushNumber(o.GetListLoopEndIndex())))
         .Method("IsListLoopAtEnd", L => With(L, o => L.PushBoolean(o.IsListLoopAtEnd())))
         .Method("SetListItemInMaskCenter", L => With(L, o => L.PushNumber(o.SetListItemInMaskCenter(L.ToInt(2)))))
         .Method("SetListItemInMaskCenterHorizontal", L => Do(L, o => o.SetListItemInMaskCenterHorizontal(L.ToInt(2))))
         .Method("ScrollrectToCenter", L => Do(L, o => o.ScrollrectToCenter(L.ToString(2), L.ToInt(3))))
         .Method("HasScroll", L => With(L, o => L.PushBoolean(o.HasScroll())))
         .Method("PlayAnimationExplicitly", L => Do(L, o => o.PlayAnimationExplicitly(L.ToString(2), L.ToInt(3), (float)L.ToNumber(4), (float)L.ToNumber(5))))
         .Method("ReplayParticle", L => Do(L, o => o.ReplayParticle()))
         .Method("SetActorModel", L => Do(L, o => o.SetActorModel(L.ToString(2) ?? "", L.ToString(3) ?? "", L.ToString(4) ?? "")))
         .Method("ChangeWeapon", L => Do(L, o => o.ChangeWeapon(L.ToString(2) ?? "")))
         .Method("SetRotateSpeed", L => Do(L, o => o.SetRotateSpeed((float)L.ToNumber(2))))
         .Method("PlayVideo", L => Do(L, o => o.PlayVideo(L.ToString(2), FunctionAt(L, 3))))
         .Method("StopVideo", L => Do(L, o => o.StopVideo()))
         .Method("ScreenShot", L => Do(L, o => o.ScreenShot(L.ToBoolean(2))))
         .Method("ScreenSaveToFile", L => With(L, o => L.PushBoolean(o.ScreenSaveToFile(L.ToString(2) ?? ""))))
         .Method("ScreenSaveToAlbum", ScreenSaveToAlbum)
         .Method("InitPage", L => Do(L, o => o.InitPage()))
         .Method("ScrollPre", L => Do(L, o => o.ScrollPre()))
         .Method("ScrollNext", L => Do(L, o => o.ScrollNext()))
         .Method("SetUIFrame", L => Do(L, o => o.SetUIFrame(L.ToString(2))))
         .Method("SetUIFrameTime", L => Do(L, o => o.SetUIFrameTime(NumbersAt(L, 2))))
         .Method("UnloadSprites", L => Do(L, o => o.UnloadSprites()))
         .Method("SetRadarData", L => Do(L, o => o.SetRadarData((float)L.ToNumber(2), (float)L.ToNumber(3), (float)L.ToNumber(4),
             (float)L.ToNumber(5), (float)L.ToNumber(6))));
        // Fields follow the same stack layout as methods: the getter finds the object at index 1
        // and the setter its new value at index 2. TracingActorID is read as 64 bits before the
        // cast to uint, so an id such as 3000000000, which is above the int range, still arrives
        // whole. Setting TraceOffset to something other than a table writes the current value
        // back, so the offset stays as it was. rectTrans has no setter and tells whether there is
        // one, as a boolean.
        c.Field("EventRepeatAvoid", L => With(L, o => L.PushBoolean(o.EventRepeatAvoid)), L => Do(L, o => o.EventRepeatAvoid = L.ToBoolean(2)))
         .Field("IsTracing", L => With(L, o => L.PushBoolean(o.IsTracing)), L => Do(L, o => o.IsTracing = L.ToBoolean(2)))
         .Field("TracingActorID", L => With(L, o => L.PushNumber(o.TracingActorID)), L => Do(L, o => o.TracingActorID = (uint)L.ToInt64Arg(2)))
         .Field("TraceOffset", L => Self(L, out var o) ? PushVector(L, o!.TraceOffset) : Gone(L),
             L => Do(L, o => o.TraceOffset = L.Type(2) == LuaType.Table ? ReadVector(L, 2) : o.TraceOffset))
         .Field("_CacheText", L => With(L, o => L.PushString(o._CacheText)), L => Do(L, o => o._CacheText = L.ToString(2)))
         .Field("rectTrans", L => With(L, o => L.PushBoolean(o.rectTrans != null)));
        // The class is complete but not yet known to the VM; the caller has to register it, as
        // Register does.
        return c;
    }

    /// <summary>The name is read into the shared buffer without making a string; the mode ends on every way out.</summary>
    private static int FindChildEX(LuaState L)
    {
        // Tested before the object, so a call without a name gets this message. A call with '.' in
        // place of ':' also lands here, because obj.FindChildEX("a") has Top 1.
        if (L.Top < 2) return L.Fail("FindChildEX takes the object and a name");
        if (!Self(L, out var o)) return Gone(L);
        // A name that cannot be read into the buffer is answered with nil, like a child that was
        // not found, and the search is not started.
        if (!LuaFixedString.lua_tofixedstring(L, 2))
        {
            L.PushNil();
            return 1;
        }
        ZTUIObject? found;
        // The mode tells the search that its name lies in the shared buffer, which is why null is
        // passed below. It is shared static state, so it must be set after the name is in the
        // buffer and cover nothing but this one search.
        LuaFixedString.FixedStringWork = true;
        try
        {
            found = o!.FindChildEX(null);
        }
        finally
        {
            // Runs when the search throws too. A flag left on would make later string work take
            // the buffer's old content for its input.
            LuaFixedString.FixedStringWork = false;
        }
        // Done after the mode has ended, so that wrapping the result does not run under it. A
        // missing child is null here and reaches the script as nil.
        Push(L, found);
        return 1;
    }

    /// <summary>A vector crosses as a table { x, y[, z] } (fields x, y and z).</summary>
    private static int PushVector(LuaState L, System.Numerics.Vector3 v)
    {
        // The table is pushed first, and each number then lands on top of it, which puts the table
        // at -2. Setting the field takes the number off again, so the same -2 is right for all
        // three fields, and at the end the table alone remains as the one result.
        L.NewTable();
        L.PushNumber(v.X);
        L.RawSetField(-2, "x");
        L.PushNumber(v.Y);
        L.RawSetField(-2, "y");
        L.PushNumber(v.Z);
        L.RawSetField(-2, "z");
        return 1;
    }

    /// <summary>
    /// A two-part vector gets z = 0, so scripts see the same table shape for both kinds: (3, 4)
    /// becomes { x = 3, y = 4, z = 0 }.
    /// </summary>
    private static int PushVector(LuaState L, System.Numerics.Vector2 v) => PushVector(L, new System.Numerics.Vector3(v, 0));

    /// <summary>
    /// Reads x and y and ignores a z, so a table made by PushVector can be handed straight back.
    /// The index must be counted from the bottom of the stack: once x has been pushed, a negative
    /// index would point at another slot. Access is raw, so values supplied by a metatable are not
    /// seen.
    /// </summary>
    private static System.Numerics.Vector2 ReadVector(LuaState L, int index)
    {
        // Each read pushes its value, so -1 is x here and y after the next one. A missing field is
        // nil, which reads as 0.
        L.RawGetField(index, "x");
        float x = (float)L.ToNumber(-1);
        L.RawGetField(index, "y");
        float y = (float)L.ToNumber(-1);
        // Removes both values that were read, leaving the stack as the caller had it.
        L.Pop(2);
        return new System.Numerics.Vector2(x, y);
    }

    /// <summary>The success flag and the path the picture went to.</summary>
    private static int ScreenSaveToAlbum(LuaState L)
    {
        // Two results are pushed, so Self and Gone are used directly instead of With. A missing
        // argument is passed on as an empty string.
        if (!Self(L, out var o)) return Gone(L);
        var (done, path) = o!.ScreenSaveToAlbum(L.ToString(2) ?? "");
        // The order is what the script sees: first the flag, then the path. The path is pushed
        // even when the flag is false, so the count of 2 always holds.
        L.PushBoolean(done);
        L.PushString(path);
        return 2;
    }

    /// <summary>The numbers of a list table; anything else is no list.</summary>
    private static float[] NumbersAt(LuaState L, int index)
    {
        if (L.Type(index) != LuaType.Table) return [];
        // The raw length sets the size, so an empty table gives an empty array. Named keys are not
        // counted: { 0.1, 0.2, n = 5 } has length 2 and gives two numbers.
        var numbers = new float[(int)L.RawLength(index)];
        for (int i = 0; i < numbers.Length; i++)
        {
            // Lua lists start at 1, so array slot 0 takes key 1. The value is popped in each
            // round, otherwise a long list would fill the stack.
            L.RawGetInteger(index, i + 1);
            numbers[i] = (float)L.ToNumber(-1);
            L.Pop();
        }
        return numbers;
    }

    /// <summary>
    /// Turns a function argument into a reference that C# can keep after the call has returned.
    /// Anything else, including a missing argument, gives null, which the UI object receives as its
    /// callback.
    /// </summary>
    private static LuaFunctionRef? FunctionAt(LuaState L, int index)
    {
        if (L.Type(index) != LuaType.Function) return null;
        // PopFunction consumes the top of the stack, so a copy is pushed for it and the argument
        // stays in its place. The copy goes onto L but is taken off by the VM, so both must be
        // working on the same stack.
        L.PushValue(index);
        return ZTScriptLibrary.VM.PopFunction();
    }

    /// <summary>
    /// Turns a script value into something that can be stored as user data; GetUserData does the
    /// reverse. Tables and functions have to be held by reference, because their stack slot is gone
    /// once the call ends.
    /// </summary>
    private static object? ValueAt(LuaState L, int index)
    {
        var vm = ZTScriptLibrary.VM;
        switch (L.Type(index))
        {
            case LuaType.Table:
                // As in FunctionAt, a copy is pushed for the VM to pop, so the arguments keep
                // their positions.
                L.PushValue(index);
                return vm.PopTable();
            case LuaType.Function:
                L.PushValue(index);
                return vm.PopFunction();
            default:
                // Other kinds are converted from where they lie, with no copy to push or pop.
                return vm.ToObject(index);
        }
    }

    /// <summary>
    /// True when index 1 holds a wrapped UI object that has not been destroyed. Use o only after a
    /// true result: on false it may be null, or it may be an object that exists in C# but is
    /// already destroyed. The callers' o! relies on this.
    /// </summary>
    private static bool Self(LuaState L, out ZTUIObject? o) => WrappedClasses.TryGetObject(L, 1, out o) && o is { IsDestroyed: false };

    /// <summary>
    /// One message covers both ways in which Self can fail, since it does not say which it was. The
    /// result of Fail is returned as the function's own, so callers write return Gone(L).
    /// </summary>
    private static int Gone(LuaState L) => L.Fail("the UI object is gone (its scene object was destroyed) or the method was called without ':'");

    /// <summary>
    /// For calls without a result. The lambda reads its arguments inside action, so nothing is read
    /// or converted when the object is gone.
    /// </summary>
    private static int Do(LuaState L, Action<ZTUIObject> action)
    {
        if (!Self(L, out var o)) return Gone(L);
        action(o!);
        return 0;
    }

    /// <summary>
    /// For calls with one result. The count is fixed at 1 and not measured, so push must leave
    /// exactly one value on every path, with nil standing for "nothing".
    /// </summary>
    private static int With(LuaState L, Action<ZTUIObject> push)
    {
        if (!Self(L, out var o)) return Gone(L);
        push(o!);
        return 1;
    }
}
