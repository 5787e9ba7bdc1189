/*
 * Carries script calls to the platform bridge and its answers back. Commands read their arguments,
 * call one bridge method and return 0; queries push the bridge's answer through PushResult and
 * return its count. Nothing is registered or stored here: LuaSimpleLogic imports these callbacks
 * and gives each its script name and result count, so a callback that starts or stops answering
 * must be changed there too. Arguments are read by stack position, so their order is part of what
 * the scripts rely on.
 */
using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// The device-SDK functions of the device table: each forwards to the platform bridge, whose desktop
/// class gives the neutral answers ("", 0, false). A missing string argument goes over as "", a
/// missing number as 0, so the device side never receives a null. A failing device call becomes a
/// Lua error the script can catch.
/// </summary>
public static class LuaSdkFunctions
{
    /// <summary>
    /// Read anew on each use, so the callbacks follow whatever PlatformHelper.Instance holds at
    /// that moment.
    /// </summary>
    private static PlatformHelper Bridge => PlatformHelper.Instance;

    public static int CS_StartVoice(LuaState L)
    {
        // Read with ToText because ToString can give null; a new string argument here needs the
        // same.
        Bridge.StartVoice(L.ToText(1));
        return 0;
    }

    public static int CS_FinishVoice(LuaState L)
    {
        Bridge.FinishVoice();
        return 0;
    }

    public static int CS_CancelVoice(LuaState L)
    {
        Bridge.CancelVoice();
        return 0;
    }

    public static int CS_PlayVoice(LuaState L)
    {
        Bridge.PlayVoice(L.ToText(1));
        return 0;
    }

    public static int CS_StopPlayVoice(LuaState L)
    {
        Bridge.StopPlayVoice();
        return 0;
    }

    public static int CS_SetPlayVoiceVolume(LuaState L)
    {
        // The float goes over as read, with no clamping on this side.
        Bridge.SetPlayVoiceVolume(L.ToFloat(1));
        return 0;
    }

    public static int CS_SetVoiceGain(LuaState L)
    {
        Bridge.SetVoiceGain(L.ToFloat(1));
        return 0;
    }

    public static int CS_PhoneVibrate(LuaState L)
    {
        Bridge.PhoneVibrate(L.ToText(1));
        return 0;
    }

    public static int CS_GetBatteryPercent(LuaState L) => L.PushResult(Bridge.GetBatteryPercent());

    public static int CS_LoginSDK(LuaState L)
    {
        // Nothing comes back from this call; the script can ask for the login state with
        // CS_IsLoginSDK.
        Bridge.Login(L.ToInt(1));
        return 0;
    }

    public static int CS_IsLoginSDK(LuaState L) => L.PushResult(Bridge.IsLogin());

    public static int CS_Logout(LuaState L)
    {
        Bridge.Logout();
        return 0;
    }

    public static int CS_ChangeAccount(LuaState L)
    {
        Bridge.ChangeAccount();
        return 0;
    }

    public static int CS_GetPlatformId(LuaState L) => L.PushResult(Bridge.GetPlatformId());

    public static int CS_GetSubPlatformId(LuaState L) => L.PushResult(Bridge.GetSubPlatformId());

    public static int CS_ShareMsg(LuaState L)
    {
        // Five texts by position. A script that passes only two still makes a full call, with ""
        // for the third to the fifth.
        Bridge.ShareMsg(L.ToText(1), L.ToText(2), L.ToText(3), L.ToText(4), L.ToText(5));
        return 0;
    }

    public static int CS_SdkCommand(LuaState L)
    {
        Bridge.SdkCommand(L.ToInt(1), L.ToText(2));
        return 0;
    }

    public static int CS_UtilsCommand(LuaState L)
    {
        Bridge.UtilsCommand(L.ToInt(1), L.ToText(2));
        return 0;
    }

    public static int CS_SetRoleGameInfo(LuaState L)
    {
        // The word order differs between the two sides: RoleGameInfo for the scripts, GameRoleInfo
        // on the bridge. The script name is the registered one, so renaming it would break its
        // callers.
        Bridge.SetGameRoleInfo(L.ToText(1));
        return 0;
    }

    public static int CS_SetGameInfoJson(LuaState L)
    {
        Bridge.SetGameInfoJson(L.ToText(1));
        return 0;
    }

    public static int CS_GetSdkUserId(LuaState L) => L.PushResult(Bridge.GetUserId());

    public static int CS_GetSdkToken(LuaState L) => L.PushResult(Bridge.GetToken());

    public static int CS_GetSdkAccountType(LuaState L) => L.PushResult(Bridge.GetAccountType());

    public static int CS_GetSdkUserName(LuaState L) => L.PushResult(Bridge.GetUserName());

    /// <summary>
    /// Answered by the bridge, while the device facts registered in LuaSimpleLogic come from the
    /// host's DeviceInfo.
    /// </summary>
    public static int CS_GetDeviceInfo(LuaState L) => L.PushResult(Bridge.GetDeviceInfo(L.ToInt(1)));

    public static int CS_GetVersionCode(LuaState L) => L.PushResult(Bridge.GetVersionCode());

    public static int CS_AddNotification(LuaState L)
    {
        // The order is integer, text, text, integer, integer. A left-out integer becomes 0, which
        // the bridge cannot tell from a 0 that was given.
        Bridge.AddNotification(L.ToInt(1), L.ToText(2), L.ToText(3), L.ToInt(4), L.ToInt(5));
        return 0;
    }

    public static int CS_DelNotification(LuaState L)
    {
        Bridge.DelNotification(L.ToInt(1));
        return 0;
    }

    public static int CS_ClearAllNotifications(LuaState L)
    {
        Bridge.ClearAllNotifications();
        return 0;
    }

    public static int CS_DidBackKeyDown(LuaState L)
    {
        // Lua's truth rule applies: nil and false read as false, while the number 0 reads as true.
        Bridge.DidBackKeyDown(L.ToBoolean(1));
        return 0;
    }

    public static int CS_IsCPUArch64(LuaState L) => L.PushResult(Bridge.IsCPUArch64());

    public static int CS_GetSDKData(LuaState L) => L.PushResult(Bridge.GetSDKData(L.ToText(1), L.ToText(2)));

    public static int CS_InAppReview(LuaState L)
    {
        Bridge.InAppReview();
        return 0;
    }
}
