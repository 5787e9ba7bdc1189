/*
 * Builds the device table in a single pass of RegisterLua, the entry point here. Callbacks from
 * the statically imported classes and from LuaPbLoader go through Register with a result count and
 * run whenever a script calls them. Device facts go through Fact, which registers an action that
 * pushes the value as a constant. Those actions read the device through the current engine, so the
 * engine must be in place whenever one runs.
 */
using Zantor.Platform.Device;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;
using static Zantor.Client.Script.LuaDeviceFunctions;
using static Zantor.Client.Script.LuaManagerSwitches;
using static Zantor.Client.Script.LuaSdkFunctions;
using static Zantor.Client.Script.LuaSoundFunctions;

namespace Zantor.Client.Script;

/// <summary>
/// The device table: the device SDK (<see cref="LuaSdkFunctions"/>), the device's facts, clipboard
/// and browser (<see cref="LuaDeviceFunctions"/>), sound and music (<see cref="LuaSoundFunctions"/>)
/// and switches of other managers (<see cref="LuaManagerSwitches"/>), registered here in the
/// table's one order.
/// </summary>
public static class LuaSimpleLogic
{
    public static void RegisterLua()
    {
        // The string is the name scripts use, and the number must equal the count of values the
        // callback returns. The bare method names resolve through the static imports, so two
        // imported classes must not both offer a callback of the same name and signature.
        Register("CS_GetCurrentVersion", CS_GetCurrentVersion, 1);
        Register("CS_StartVoice", CS_StartVoice, 0);
        Register("CS_FinishVoice", CS_FinishVoice, 0);
        Register("CS_CancelVoice", CS_CancelVoice, 0);
        Register("CS_PlayVoice", CS_PlayVoice, 0);
        Register("CS_StopPlayVoice", CS_StopPlayVoice, 0);
        Register("CS_SetPlayVoiceVolume", CS_SetPlayVoiceVolume, 0);
        Register("CS_SetVoiceGain", CS_SetVoiceGain, 0);
        // This and the two system volume functions come from LuaSoundFunctions, unlike the voice
        // functions before them, which go to the SDK bridge.
        Register("CS_SystemMute", CS_SystemMute, 0);
        Register("CS_SetSystemVolume", CS_SetSystemVolume, 0);
        Register("CS_GetSystemVolume", CS_GetSystemVolume, 1);
        Register("CS_PhoneVibrate", CS_PhoneVibrate, 0);
        Register("CS_GetBatteryPercent", CS_GetBatteryPercent, 1);
        Register("CS_LoginSDK", CS_LoginSDK, 0);
        Register("CS_IsLoginSDK", CS_IsLoginSDK, 1);
        Register("CS_Logout", CS_Logout, 0);
        Register("CS_ChangeAccount", CS_ChangeAccount, 0);
        Register("CS_GetPlatformId", CS_GetPlatformId, 1);
        Register("CS_GetSubPlatformId", CS_GetSubPlatformId, 1);
        Register("CS_SetCanvasEnable", CS_SetCanvasEnable, 0);
        Register("CS_PreInitRenderTexture", CS_PreInitRenderTexture, 0);
        Register("CS_SetRenderTextureSize", CS_SetRenderTextureSize, 0);
        // The two play functions declare one result, while the stop, pause and set functions after
        // them declare none.
        Register("CS_PlaySound", CS_PlaySound, 1);
        Register("CS_PlayMusic", CS_PlayMusic, 1);
        Register("CS_StopSound", CS_StopSound, 0);
        Register("CS_PauseSound", CS_PauseSound, 0);
        Register("CS_UnPauseSound", CS_UnPauseSound, 0);
        Register("CS_SetSoundOn", CS_SetSoundOn, 0);
        Register("CS_SetMusicOn", CS_SetMusicOn, 0);
        Register("CS_GetSoundOn", CS_GetSoundOn, 1);
        Register("CS_GetMusicOn", CS_GetMusicOn, 1);
        Register("CS_SetMusicVolume", CS_SetMusicVolume, 0);
        Register("CS_SetSoundVolume", CS_SetSoundVolume, 0);
        Register("CS_GetSoundName", CS_GetSoundName, 1);
        Register("CS_SetMusicLoop", CS_SetMusicLoop, 0);
        Register("CS_SetMusicFadeState", CS_SetMusicFadeState, 0);
        Register("CS_SetSoundPos", CS_SetSoundPos, 0);
        Register("CS_ShareMsg", CS_ShareMsg, 0);
        Register("CS_SdkCommand", CS_SdkCommand, 0);
        Register("CS_UtilsCommand", CS_UtilsCommand, 0);
        Register("CS_SetRoleGameInfo", CS_SetRoleGameInfo, 0);
        Register("CS_SetGameInfoJson", CS_SetGameInfoJson, 0);
        Register("CS_GetSdkUserId", CS_GetSdkUserId, 1);
        Register("CS_GetSdkToken", CS_GetSdkToken, 1);
        Register("CS_GetSdkAccountType", CS_GetSdkAccountType, 1);
        Register("CS_GetSdkUserName", CS_GetSdkUserName, 1);
        Register("CS_GetDeviceInfo", CS_GetDeviceInfo, 1);
        // DeviceDesc joins several facts into one text of name and value pairs; a device with 8192
        // megabytes contributes "Memory:8192;", formatted the same in every culture.
        Fact("CS_GetDeviceDesc", L => L.PushString(DeviceDesc(Device)));
        Fact("CS_GetDeviceUniqueIdentifier", L => L.PushString(Device.UniqueIdentifier));
        Fact("CS_GetOperatingSystem", L => L.PushString(Device.OperatingSystem));
        Fact("CS_GetGraphicsDeviceName", L => L.PushString(Device.Graphics.DeviceName));
        // Pushed as an integer number of megabytes, so scripts can calculate with it; the other
        // facts are strings.
        Fact("CS_GetSystemMemorySize", L => L.PushInteger(Device.SystemMemoryMegabytes));
        // Gives the same value as CS_GetDeviceModel below. Scripts may use either name, so a
        // change to one belongs in both.
        Fact("CS_DeviceModel", L => L.PushString(Device.Model));
        Register("CS_DownloadFile", CS_DownloadFile, 0);
        Fact("CS_GetDeviceModel", L => L.PushString(Device.Model));
        // The one entry with two results, width and then height: a 1920 by 1080 screen gives the
        // script 1920, 1080. It is a function and not a fact because the size is read from the
        // screen at each call.
        Register("CS_GetScreenSize", CS_GetScreenSize, 2);
        Register("CS_GetVersionCode", CS_GetVersionCode, 1);
        Register("CS_OpenURL", CS_OpenURL, 0);
        Register("CS_AddNotification", CS_AddNotification, 0);
        Register("CS_DelNotification", CS_DelNotification, 0);
        Register("CS_ClearAllNotifications", CS_ClearAllNotifications, 0);
        Register("CS_AddEverlastingObject", CS_AddEverlastingObject, 0);
        Register("CS_RemoveEverlastingObject", CS_RemoveEverlastingObject, 0);
        Register("CS_DidBackKeyDown", CS_DidBackKeyDown, 0);
        Register("CS_IsCPUArch64", CS_IsCPUArch64, 1);
        Register("CS_GetSDKData", CS_GetSDKData, 1);
        Register("CS_CopyToClipboard", CS_CopyToClipboard, 0);
        Register("CS_QuitApp", CS_QuitApp, 0);
        // Serves for pausing and resuming: true sets the clock's time scale to 0, false or a
        // missing argument sets it to 1.
        Register("CS_PauseGame", CS_PauseGame, 0);
        Register("CS_SetUnscaleUpdate", CS_SetUnscaleUpdate, 0);
        Register("CS_UploadLog", CS_UploadLog, 0);
        // Digests a file and gives upper-case digits or nil, whereas CS_MD5 digests the string
        // itself and gives lower-case digits. Comparing the two results needs the case made equal
        // first.
        Register("CS_GetMD5", CS_GetMD5, 1);
        Register("CS_MD5", CS_MD5, 1);
        Register("CS_HideMainUI", CS_HideMainUI, 0);
        // Asking for the rate also turns the counter on, so it undoes an earlier
        // CS_OpenFps(false).
        Register("CS_GetFps", CS_GetFps, 1);
        Register("CS_OpenFps", CS_OpenFps, 0);
        Register("CS_InAppReview", CS_InAppReview, 0);
        Register("CS_SetCollisionOn", CS_SetCollisionOn, 0);
        Register("CS_SetCollisionInterval", CS_SetCollisionInterval, 0);
        // Named with its class because LuaPbLoader is not among the static imports. The count
        // stays 0 on failure too, as load errors go to the log.
        Register("CS_LoadPb", LuaPbLoader.CS_LoadPb, 0);
        Register("CS_SetCanMoveByJoystick", CS_SetCanMoveByJoystick, 0);
    }

    /// <summary>
    /// Passes its arguments on unchanged and only keeps the list above short.
    /// </summary>
    private static void Register(string name, LuaCallback function, int results) =>
        ZTScriptLibrary.Register(name, function, results);

    /// <summary>The device's facts are read once by the host and never change: they are registered as constants.</summary>
    private static void Fact(string name, Action<LuaState> push) => ZTScriptLibrary.RegisterConstant(name, push);

    /// <summary>
    /// Looked up at each use: the actions given to Fact hold no DeviceInfo of their own and need a
    /// current engine when they run.
    /// </summary>
    private static DeviceInfo Device => Engine.Current.Services.Device;
}
