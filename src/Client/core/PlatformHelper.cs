using Zantor.Platform.Hosting;

namespace Zantor.Client.Core;

/// <summary>
/// The framework's one door to the host platform: where the data, update, bundle and writable
/// folders are, and the device SDK's services. The base class gives neutral answers; a subclass per
/// platform overrides what differs.
/// </summary>
public class PlatformHelper
{
    private static PlatformHelper? s_instance;

    static PlatformHelper()
    {
        ZTSingletons.RegisterStaticReset(() => s_instance = null);
    }

    /// <summary>The bridge; null until <see cref="InitPlatformHelper"/> has run.</summary>
    public static PlatformHelper Instance => s_instance!;

    public static bool HasInstance => s_instance != null;

    /// <summary>Makes the bridge for the running platform and initialises it. Runs first at start-up,
    /// since every path comes from it.</summary>
    public static void InitPlatformHelper()
    {
        s_instance = App.Platform switch
        {
            RunningPlatform.WindowsPlayer => new PlatformWindows(),
            RunningPlatform.WindowsEditor => new PlatformEditor(),
            RunningPlatform.Android => new PlatformAndroid(PlatformAndroid.Bridge
                ?? throw new InvalidOperationException("the Android platform needs a Java bridge")),
            _ => new PlatformHelper(),
        };
        s_instance.Init();
    }

    /// <summary>Puts a bridge of the test's own in place of the running platform's.</summary>
    internal static void UseForTests(PlatformHelper helper) => s_instance = helper;

    /// <summary>Backslashes to slashes, then lower case.</summary>
    public static string NomalizePath(string path) => path.Replace('\\', '/').ToLowerInvariant();

    /// <summary>The facts of the running player.</summary>
    protected static AppEnvironment App => Engine.Current.App;

    /// <summary>The running player's data folder.</summary>
    protected static string DataPath => App.DataPath;

    /// <summary>The running player's streaming-assets folder.</summary>
    protected static string StreamingAssetsPath => App.StreamingAssetsPath;

    public virtual void Init() { }

    /// <summary>The start-up waits in its first state until this is true.</summary>
    public virtual bool CheckUpdate() => true;

    public virtual string GetPath(string relativePath) => DataPath + "/../../Zantor/resource/" + relativePath;

    public virtual string GetBundlePath(string relativePath) => DataPath + "/../../Zantor/resource/" + relativePath;

    public virtual string GetUpdatePath(string relativePath) => GetPath(relativePath);

    public virtual string GetStreamAssetsPath(string relativePath) => StreamingAssetsPath + "/";

    public virtual string GetBundlePathWithoutWeb(string relativePath) => GetPath(relativePath);

    public virtual string GetWritablePath(string relativePath) => DataPath + "/../../Zantor/resource/" + relativePath;

    public virtual bool IsDebugBuild() => App.IsDebugBuild;

    public virtual void InitSDK() { }

    public virtual bool IsLogin() => false;

    public virtual void Login(int type) { }

    public virtual void Logout() { }

    public virtual void ChangeAccount() { }

    public virtual string GetUserId() => "";

    public virtual string GetToken() => "";

    public virtual int GetPlatformId() => 0;

    public virtual int GetSubPlatformId() => 0;

    public virtual string GetDeviceInfo(int infotype) => "";

    public virtual int GetAccountType() => 0;

    public virtual string GetUserName() => "";

    public virtual void EnterEngine() { }

    public virtual void StartVoice(string strVoiceFile) { }

    public virtual void CancelVoice() { }

    public virtual void FinishVoice() { }

    public virtual void PlayVoice(string strVoiceFile) { }

    public virtual void StopPlayVoice() { }

    public virtual void SetPlayVoiceVolume(float val) { }

    public virtual void SetVoiceGain(float val) { }

    public virtual void PhoneVibrate(string strPattern) { }

    public virtual float GetBatteryPercent() => 0f;

    public virtual string GetAlbumPath() => "";

    public virtual void SaveFileToAlbum(string tempFile) { }

    public virtual void ShareMsg(string activityTitle, string strTitle, string strContent, string imageFile, string url) { }

    public virtual void SdkCommand(int commandid, string commandparam) { }

    public virtual void UtilsCommand(int commandid, string commandparam) { }

    public virtual void SetGameRoleInfo(string info) { }

    public virtual void SetGameInfoJson(string info) { }

    public virtual void GenPhoto(int type) { }

    public virtual void UploadPhoto(string path, string serverPath, string token) { }

    public virtual int GetVersionCode() => 0;

    public virtual void AddNotification(int id, string title, string content, int delaySecs, int repeatType) { }

    public virtual void DelNotification(int id) { }

    public virtual void ClearAllNotifications() { }

    public virtual void DidBackKeyDown(bool did) { }

    public virtual bool HasPermission(string permission) => true;

    public virtual void ReqPermission(string permission) { }

    public virtual bool IsCPUArch64() => true;

    public virtual string GetSystemLanguage() => "chs";

    /// <summary>The whole file, or null for a null or empty path; a missing file throws to the caller.</summary>
    public virtual byte[]? LoadFileByNativeApi(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        return File.ReadAllBytes(filePath);
    }

    public virtual bool IsAssetFileExist(string filePath) => false;

    public virtual string GetSDKData(string key, string param) => "";

    public virtual void SetBrightness(float brightness) { }

    public virtual void InAppReview() { }
}
