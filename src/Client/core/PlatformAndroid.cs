using Zantor.Platform.Device;

namespace Zantor.Client.Core;

/// <summary>
/// Android: the device SDK's Java side is reached through the Java bridge, most calls on the
/// player's current activity, the device utilities on the Common singleton. The data folder is
/// both the update and the writable folder; a file there shadows the one in the package, and every
/// relative path is lower-cased with forward slashes.
/// </summary>
public sealed class PlatformAndroid : PlatformHelper
{
    public const string CommonClass = "com.tolbrin.utils.Common";

    private static IJavaBridge? s_bridge;

    static PlatformAndroid()
    {
        ZTSingletons.RegisterStaticReset(() => s_bridge = null);
    }

    /// <summary>The Java bridge of the host; an Android host sets it before start-up.</summary>
    public static IJavaBridge? Bridge
    {
        get => s_bridge;
        set => s_bridge = value;
    }

    private readonly IJavaBridge m_bridge;
    private string m_DataDir = "/storage/emulated/0/Android/data/com.tolbrin.zantor/files/zantor/";
    private IJavaObject? m_AJO;
    private IJavaObject? m_AJOCommon;

    public PlatformAndroid(IJavaBridge bridge)
    {
        m_bridge = bridge;
    }

    public string DataDir => m_DataDir;

    private IJavaObject Activity => m_AJO ?? throw new InvalidOperationException("the Android bridge is not initialised");

    private IJavaObject Common => m_AJOCommon ?? throw new InvalidOperationException("the Android bridge is not initialised");

    public override void Init()
    {
        m_bridge.AttachCurrentThread();
        m_AJO = m_bridge.GetCurrentActivity();
        // Every path is this folder plus a relative name, so it must end in "/"; no answer keeps the default.
        string? dataPath = m_AJO.Call<string>("getDataPath");
        if (!string.IsNullOrEmpty(dataPath)) m_DataDir = dataPath.EndsWith('/') ? dataPath : dataPath + "/";
        m_AJOCommon = m_bridge.CallStaticObject(CommonClass, "getInstance");
    }

    public override bool CheckUpdate() => Activity.Call<bool>("checkUpdate");

    public override string GetPath(string relativePath)
    {
        string n = NomalizePath(relativePath);
        string data = m_DataDir + n;
        return File.Exists(data) ? data : StreamingAssetsPath + "/" + n;
    }

    public override string GetUpdatePath(string relativePath) => m_DataDir + NomalizePath(relativePath);

    public override string GetBundlePath(string relativePath)
    {
        string update = GetUpdatePath(relativePath);
        return File.Exists(update) ? update : StreamingAssetsPath + "/" + NomalizePath(relativePath);
    }

    public override string GetBundlePathWithoutWeb(string relativePath) => GetPath(relativePath);

    public override string GetWritablePath(string relativePath) => m_DataDir + NomalizePath(relativePath);

    public override void InitSDK() => Activity.Call("initSDK");

    public override bool IsLogin() => Activity.Call<bool>("isLogin");

    public override void Login(int type) => Activity.Call("login", type);

    public override void Logout() => Activity.Call("logout");

    public override void ChangeAccount() => Activity.Call("changeAccount");

    public override string GetUserId() => Activity.Call<string>("getUserId") ?? "";

    public override string GetToken() => Activity.Call<string>("getToken") ?? "";

    public override int GetPlatformId() => Activity.Call<int>("getPlatformId");

    public override int GetSubPlatformId() => Activity.Call<int>("getSubPlatformId");

    public override string GetDeviceInfo(int infotype) => Common.Call<string>("getDeviceInfo", infotype) ?? "";

    public override int GetAccountType() => Activity.Call<int>("getAccountType");

    public override void EnterEngine() => Activity.Call("enterEngine");

    public override void PhoneVibrate(string strPattern) => Common.Call("phoneVibrate", strPattern);

    public override float GetBatteryPercent() => Common.Call<float>("getBatteryPercent");

    // The Java side takes no url.
    public override void ShareMsg(string activityTitle, string strTitle, string strContent, string imageFile, string url) =>
        Common.Call("shareMsg", activityTitle, strTitle, strContent, imageFile);

    public override void SdkCommand(int commandid, string commandparam) => Activity.Call("sdkCommand", commandid, commandparam);

    public override void UtilsCommand(int commandid, string commandparam) => Common.Call("utilsCommand", commandid, commandparam);

    public override int GetVersionCode() => Common.Call<int>("getVersionCode");

    public override void AddNotification(int id, string title, string content, int delaySecs, int repeatType) =>
        Common.Call("addNotification", id, title, content, delaySecs, repeatType);

    public override void DelNotification(int id) => Common.Call("delNotification", id);

    public override void ClearAllNotifications() => Common.Call("clearAllNotifications");

    public override void DidBackKeyDown(bool did) => Activity.Call("didBackKeyDown", did);

    // Permissions are the activity's business: it owns the permission prompts.
    public override bool HasPermission(string permission) => Activity.Call<bool>("hasPermission", permission);

    public override void ReqPermission(string permission) => Activity.Call("reqPermission", permission);

    public override byte[]? LoadFileByNativeApi(string filePath) => Common.Call<byte[]>("loadAssetFile", filePath);

    public override bool IsAssetFileExist(string filePath) => Common.Call<bool>("assetFileExist", filePath);

    public override string GetSDKData(string key, string param) => Activity.Call<string>("getSDKData", key, param) ?? "";

    public override void SetBrightness(float brightness) => Common.Call("setBrightness", brightness);
}
