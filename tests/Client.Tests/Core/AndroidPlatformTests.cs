/*
 * Checks the Android platform helper against a fake Java bridge, so the calls it makes to Java and
 * the answers it takes back can be seen without a device. The constructor puts the fake into the
 * static PlatformAndroid.Bridge and then builds an Android game folder; the tests reach the helper
 * through PlatformHelper.Instance. Expected calls are compared as text recorded by the fake's
 * activity and common objects, and answers are set on those same objects before the helper is
 * asked.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Core;

public sealed class AndroidPlatformTests : ClientTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so recorded calls and set
    /// answers don't carry over from one case to the next.
    /// </summary>
    private readonly FakeJavaBridge m_bridge = new();
    private readonly GameFolder m_folder;

    public AndroidPlatformTests()
    {
        PlatformAndroid.Bridge = m_bridge;
        // The answer must be set before the game folder is built: the first test finds the bridge
        // attached and this path taken without calling Init itself.
        m_bridge.Activity.Answer("getDataPath", "/sdcard/zantor/");
        m_folder = new GameFolder(RunningPlatform.Android, "jar:file:///base.apk!/assets");
    }

    public override void Dispose()
    {
        base.Dispose();
        m_folder.Dispose();
    }

    private PlatformHelper Helper => PlatformHelper.Instance;

    [Fact]
    public void Init_attaches_takes_the_activitys_data_folder_and_the_common_singleton()
    {
        Assert.True(m_bridge.Attached);
        Assert.Equal("/sdcard/zantor/", ((PlatformAndroid)Helper).DataDir);
        Assert.Equal(new[] { "com.tolbrin.utils.Common.getInstance" }, m_bridge.StaticCalls);
    }

    /// <summary>
    /// This works on a bridge and helper of its own, so it calls Init itself. The null row sets no
    /// answer, while the empty row answers with an empty string; both must give the default folder.
    /// "/data/zantor" gains a slash and "/data/zantor/" gets no second one, so both put the log at
    /// "/data/zantor/tempdata/x.log".
    /// </summary>
    [Theory]
    [InlineData(null, "/storage/emulated/0/Android/data/com.tolbrin.zantor/files/zantor/")]
    [InlineData("", "/storage/emulated/0/Android/data/com.tolbrin.zantor/files/zantor/")]
    [InlineData("/data/zantor", "/data/zantor/")]
    [InlineData("/data/zantor/", "/data/zantor/")]
    public void The_data_folder_is_the_activitys_answer_ending_in_a_slash_or_else_the_default(string? answer, string expected)
    {
        var bridge = new FakeJavaBridge();
        if (answer != null) bridge.Activity.Answer("getDataPath", answer);
        var helper = new PlatformAndroid(bridge);
        helper.Init();

        Assert.Equal(expected, helper.DataDir);
        Assert.Equal(expected + "tempdata/x.log", helper.GetWritablePath("tempdata/x.log"));
    }

    public static TheoryData<string, Action<PlatformHelper>, string> Calls => new()
    {
        { "activity", p => p.InitSDK(), "initSDK()" },
        { "activity", p => p.EnterEngine(), "enterEngine()" },
        { "activity", p => p.Login(3), "login(3)" },
        { "activity", p => p.Logout(), "logout()" },
        { "activity", p => p.ChangeAccount(), "changeAccount()" },
        { "activity", p => p.SdkCommand(5, "x;y"), "sdkCommand(5, x;y)" },
        { "activity", p => p.DidBackKeyDown(true), "didBackKeyDown(true)" },
        { "activity", p => p.ReqPermission("camera"), "reqPermission(camera)" },
        { "common", p => p.PhoneVibrate("100,50"), "phoneVibrate(100,50)" },
        { "common", p => p.ShareMsg("act", "title", "body", "img.png", "http://unused"), "shareMsg(act, title, body, img.png)" },
        { "common", p => p.UtilsCommand(2, "p"), "utilsCommand(2, p)" },
        { "common", p => p.AddNotification(1, "t", "c", 60, 2), "addNotification(1, t, c, 60, 2)" },
        { "common", p => p.DelNotification(4), "delNotification(4)" },
        { "common", p => p.ClearAllNotifications(), "clearAllNotifications()" },
        { "common", p => p.SetBrightness(0.5f), "setBrightness(0.5)" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_service_calls_its_java_method(string target, Action<PlatformHelper> call, string expected)
    {
        var java = target == "activity" ? m_bridge.Activity : m_bridge.Common;
        // Start-up has already asked the activity for its data folder, and the comparison below is
        // with the whole list, so earlier calls must go first.
        java.Calls.Clear();

        call(Helper);

        Assert.Equal(new[] { expected }, java.Calls);
    }

    [Fact]
    public void Answers_of_the_java_side_are_passed_back()
    {
        // An answer is either a fixed value or a function of the Java arguments. "k" and "p" come
        // back as "k=p", which also proves their order.
        m_bridge.Activity.Answer("checkUpdate", false).Answer("isLogin", true).Answer("getUserId", "u1")
            .Answer("getToken", "t1").Answer("getPlatformId", 9).Answer("getSubPlatformId", 4)
            .Answer("getAccountType", 2).Answer("getSDKData", a => a[0] + "=" + a[1]).Answer("hasPermission", false);
        m_bridge.Common.Answer("getDeviceInfo", a => "info" + a[0]).Answer("getBatteryPercent", 0.75f)
            .Answer("getVersionCode", 31).Answer("assetFileExist", a => (string)a[0]! == "jar:file:///base.apk!/assets/a")
            .Answer("loadAssetFile", a => (string)a[0]! == "jar:file:///base.apk!/assets/a" ? new byte[] { 7 } : null);

        Assert.False(Helper.CheckUpdate());
        Assert.True(Helper.IsLogin());
        Assert.Equal("u1", Helper.GetUserId());
        Assert.Equal("t1", Helper.GetToken());
        Assert.Equal(9, Helper.GetPlatformId());
        Assert.Equal(4, Helper.GetSubPlatformId());
        Assert.Equal(2, Helper.GetAccountType());
        Assert.Equal("k=p", Helper.GetSDKData("k", "p"));
        Assert.False(Helper.HasPermission("camera"));
        Assert.Equal("info3", Helper.GetDeviceInfo(3));
        Assert.Equal(0.75f, Helper.GetBatteryPercent());
        Assert.Equal(31, Helper.GetVersionCode());
        Assert.True(Helper.IsAssetFileExist("jar:file:///base.apk!/assets/a"));
        Assert.False(Helper.IsAssetFileExist("jar:file:///base.apk!/assets/b"));
        Assert.Equal(new byte[] { 7 }, Helper.LoadFileByNativeApi("jar:file:///base.apk!/assets/a"));
        Assert.Null(Helper.LoadFileByNativeApi("jar:file:///base.apk!/assets/b"));
    }

    [Fact]
    public void Java_nulls_become_empty_strings()
    {
        // No answers are set for these three methods, so callers must get an empty string where
        // Java gives nothing.
        Assert.Equal("", Helper.GetUserId());
        Assert.Equal("", Helper.GetDeviceInfo(1));
        Assert.Equal("", Helper.GetSDKData("k", ""));
    }
}
