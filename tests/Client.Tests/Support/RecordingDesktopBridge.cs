/*
 * Lets tests check which device calls the client makes, in order and with their arguments. Every
 * recorded call passes through Note, which turns it into one line of text in Calls. Methods that
 * return a value then pass on the desktop base's answer, while the void ones stop at the
 * recording, so the base's own action does not run.
 */
using System.Globalization;
using Zantor.Client.Core;

namespace Zantor.Client.Tests.Support;

/// <summary>A desktop bridge that records every device-SDK call as "Method(arg, arg)" and answers as the desktop does.</summary>
public sealed class RecordingDesktopBridge : PlatformDesktop
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Taken from a data folder, this leads to its sibling "resource", which is where the
    /// GameFolder layout keeps shipped bundles.
    /// </summary>
    protected override string ShippedBundleDir => "/../resource/";

    /// <summary>
    /// Strings are quoted so that a null, an empty string and the text "null" stay distinct:
    /// SdkCommand(3, null) gives "SdkCommand(3, null)", but with "null" as text it gives
    /// "SdkCommand(3, 'null')". Quotes inside a string are not escaped. Numbers use the invariant
    /// culture, so 0.5 reads the same on every machine.
    /// </summary>
    private void Note(string method, params object?[] args) =>
        Calls.Add(method + "(" + string.Join(", ", args.Select(a => a switch
        {
            null => "null",
            bool b => b ? "true" : "false",
            string s => "'" + s + "'",
            _ => Convert.ToString(a, CultureInfo.InvariantCulture),
        })) + ")");

    /// <summary>
    /// The note is made before the base is asked, so the call is listed even if the base throws.
    /// </summary>
    public override bool IsLogin() { Note("IsLogin"); return base.IsLogin(); }
    /// <summary>
    /// Only recorded: the base never learns of the login, so a later IsLogin answers as if this
    /// call had not been made.
    /// </summary>
    public override void Login(int type) => Note("Login", type);
    public override void Logout() => Note("Logout");
    public override void ChangeAccount() => Note("ChangeAccount");
    public override string GetUserId() { Note("GetUserId"); return base.GetUserId(); }
    public override string GetToken() { Note("GetToken"); return base.GetToken(); }
    public override int GetPlatformId() { Note("GetPlatformId"); return base.GetPlatformId(); }
    public override int GetSubPlatformId() { Note("GetSubPlatformId"); return base.GetSubPlatformId(); }
    public override string GetDeviceInfo(int infotype) { Note("GetDeviceInfo", infotype); return base.GetDeviceInfo(infotype); }
    public override int GetAccountType() { Note("GetAccountType"); return base.GetAccountType(); }
    public override string GetUserName() { Note("GetUserName"); return base.GetUserName(); }
    public override void StartVoice(string strVoiceFile) => Note("StartVoice", strVoiceFile);
    public override void CancelVoice() => Note("CancelVoice");
    public override void FinishVoice() => Note("FinishVoice");
    public override void PlayVoice(string strVoiceFile) => Note("PlayVoice", strVoiceFile);
    public override void StopPlayVoice() => Note("StopPlayVoice");
    public override void SetPlayVoiceVolume(float val) => Note("SetPlayVoiceVolume", val);
    public override void SetVoiceGain(float val) => Note("SetVoiceGain", val);
    public override void PhoneVibrate(string strPattern) => Note("PhoneVibrate", strPattern);
    public override float GetBatteryPercent() { Note("GetBatteryPercent"); return base.GetBatteryPercent(); }
    public override void ShareMsg(string activityTitle, string strTitle, string strContent, string imageFile, string url) =>
        Note("ShareMsg", activityTitle, strTitle, strContent, imageFile, url);
    public override void SdkCommand(int commandid, string commandparam) => Note("SdkCommand", commandid, commandparam);
    public override void UtilsCommand(int commandid, string commandparam) => Note("UtilsCommand", commandid, commandparam);
    public override void SetGameRoleInfo(string info) => Note("SetGameRoleInfo", info);
    public override void SetGameInfoJson(string info) => Note("SetGameInfoJson", info);
    public override int GetVersionCode() { Note("GetVersionCode"); return base.GetVersionCode(); }
    /// <summary>
    /// The arguments keep the order of the parameters, for example "AddNotification(7, 'a', 'b',
    /// 60, 0)".
    /// </summary>
    public override void AddNotification(int id, string title, string content, int delaySecs, int repeatType) =>
        Note("AddNotification", id, title, content, delaySecs, repeatType);
    public override void DelNotification(int id) => Note("DelNotification", id);
    public override void ClearAllNotifications() => Note("ClearAllNotifications");
    /// <summary>
    /// Booleans are written in lower case, so a test expects "DidBackKeyDown(true)", not "True".
    /// </summary>
    public override void DidBackKeyDown(bool did) => Note("DidBackKeyDown", did);
    public override bool IsCPUArch64() { Note("IsCPUArch64"); return base.IsCPUArch64(); }
    public override string GetSDKData(string key, string param) { Note("GetSDKData", key, param); return base.GetSDKData(key, param); }
    public override void InAppReview() => Note("InAppReview");
}
