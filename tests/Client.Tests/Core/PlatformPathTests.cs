/*
 * Checks how the helper of each platform turns a relative path into a full one, which class the
 * factory picks and what the base class answers. Install has to come first in a test: it makes the
 * GameFolder for one platform, adds a fake Java bridge on Android and returns
 * PlatformHelper.Instance. Expected paths are templates that Expand fills from that folder, so it
 * and AndroidDataDir fail before Install. Files are then written into the update folder to show
 * that they win over the shipped ones.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Core;

public sealed class PlatformPathTests : ClientTest
{
    /// <summary>
    /// A platform without a helper class of its own, so the tests that use it exercise
    /// PlatformHelper itself.
    /// </summary>
    private const RunningPlatform OtherPlatform = RunningPlatform.IPhonePlayer;
    /// <summary>
    /// Android's streaming assets lie inside the APK, so this is a jar address and not a folder on
    /// disk.
    /// </summary>
    private const string Package = "jar:file:///data/app/base.apk!/assets";

    private GameFolder? m_folder;
    private FakeJavaBridge? m_bridge;

    public override void Dispose()
    {
        base.Dispose();
        m_folder?.Dispose();
    }

    private PlatformHelper Install(RunningPlatform platform)
    {
        if (platform == RunningPlatform.Android)
        {
            m_bridge = new FakeJavaBridge();
            // The bridge is in place before the GameFolder for Android is made.
            PlatformAndroid.Bridge = m_bridge;
        }
        m_folder = new GameFolder(platform, platform == RunningPlatform.Android ? Package : null);
        if (m_bridge != null)
        {
            // The answer is built from the folder's Root, so it can be given only now, and the
            // helper is initialised after it so that it can learn the data path.
            m_bridge.Activity.Answer("getDataPath", AndroidDataDir);
            PlatformHelper.InitPlatformHelper();
        }
        return PlatformHelper.Instance;
    }

    /// <summary>
    /// The closing slash matters: relative paths are joined to this by plain concatenation.
    /// </summary>
    private string AndroidDataDir => Path.Combine(m_folder!.Root, "files") + "/";

    /// <summary>Fills {D} (data path), {S} (streaming assets) and {A} (Android data folder).</summary>
    private string Expand(string template) => template
        .Replace("{D}", m_folder!.DataPath)
        .Replace("{S}", m_folder.StreamingAssetsPath)
        .Replace("{A}", AndroidDataDir);

    /// <summary>
    /// No file exists under these paths, so the path and bundle rows show the fallback location.
    /// Only the Android rows change case and backslashes; the Windows player keeps "UI.bundle" as
    /// given. GetUpdatePath adds pruxconfig itself on the two Windows platforms, while on Android
    /// the caller's path must already hold it. GetStreamAssetsPath on the base class leaves its
    /// argument out of the result.
    /// </summary>
    public static TheoryData<RunningPlatform, string, string, string> Paths => new()
    {
        { RunningPlatform.WindowsPlayer, "path", "pruxconfig/lua/gameclient.lua", "{D}/../../pruxconfig/lua/gameclient.lua" },
        { RunningPlatform.WindowsPlayer, "update", "effect.xml", "{D}/../../pruxconfig/effect.xml" },
        { RunningPlatform.WindowsPlayer, "bundle", "ui/ui.bundle", "{D}/../resource/ui/ui.bundle" },
        { RunningPlatform.WindowsPlayer, "bundleWithoutWeb", "ui/UI.bundle", "{D}/../resource/ui/UI.bundle" },
        { RunningPlatform.WindowsPlayer, "writable", "tempdata/user.cfg", "{D}/../../tempdata/user.cfg" },
        { RunningPlatform.WindowsPlayer, "stream", "", "{S}/" },
        { RunningPlatform.WindowsEditor, "path", "pruxconfig/effect.xml", "{D}/../../pruxconfig/effect.xml" },
        { RunningPlatform.WindowsEditor, "update", "effect.xml", "{D}/../../pruxconfig/effect.xml" },
        { RunningPlatform.WindowsEditor, "bundle", "ui/ui.bundle", "{D}/../../Zantor/resource/ui/ui.bundle" },
        { RunningPlatform.WindowsEditor, "bundleWithoutWeb", "ui/ui.bundle", "{D}/../../Zantor/resource/ui/ui.bundle" },
        { RunningPlatform.WindowsEditor, "writable", "tempdata/a.log", "{D}/../../tempdata/a.log" },
        { OtherPlatform, "path", "pruxconfig/effect.xml", "{D}/../../Zantor/resource/pruxconfig/effect.xml" },
        { OtherPlatform, "update", "effect.xml", "{D}/../../Zantor/resource/effect.xml" },
        { OtherPlatform, "bundle", "ui/ui.bundle", "{D}/../../Zantor/resource/ui/ui.bundle" },
        { OtherPlatform, "bundleWithoutWeb", "ui/ui.bundle", "{D}/../../Zantor/resource/ui/ui.bundle" },
        { OtherPlatform, "writable", "tempdata/a.log", "{D}/../../Zantor/resource/tempdata/a.log" },
        { OtherPlatform, "stream", "ignored", "{S}/" },
        { RunningPlatform.Android, "path", "PruxConfig\\Lua\\GameClient.lua", Package + "/pruxconfig/lua/gameclient.lua" },
        { RunningPlatform.Android, "update", "PruxConfig\\Effect.XML", "{A}pruxconfig/effect.xml" },
        { RunningPlatform.Android, "bundle", "UI/UI.bundle", Package + "/ui/ui.bundle" },
        { RunningPlatform.Android, "bundleWithoutWeb", "UI/UI.bundle", Package + "/ui/ui.bundle" },
        { RunningPlatform.Android, "writable", "TempData\\User.cfg", "{A}tempdata/user.cfg" },
        { RunningPlatform.Android, "stream", "", Package + "/" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_platform_class_resolves_its_path_table(RunningPlatform platform, string operation, string relative, string expected)
    {
        var helper = Install(platform);

        string actual = operation switch
        {
            "path" => helper.GetPath(relative),
            "update" => helper.GetUpdatePath(relative),
            "bundle" => helper.GetBundlePath(relative),
            "bundleWithoutWeb" => helper.GetBundlePathWithoutWeb(relative),
            "writable" => helper.GetWritablePath(relative),
            "stream" => helper.GetStreamAssetsPath(relative),
            _ => throw new ArgumentException(operation),
        };

        Assert.Equal(Expand(expected), actual);
    }

    [Theory]
    [InlineData(RunningPlatform.WindowsPlayer, "{D}/../../pruxconfig/ui/ui.bundle")]
    [InlineData(RunningPlatform.WindowsEditor, "{D}/../../pruxconfig/ui/ui.bundle")]
    [InlineData(RunningPlatform.Android, "{A}ui/ui.bundle")]
    public void A_bundle_in_the_update_folder_wins(RunningPlatform platform, string expected)
    {
        var helper = Install(platform);
        // The helper itself says where an update belongs, and the file is put there. On the
        // Windows player this moves the answer from {D}/../resource/ui/ui.bundle to
        // {D}/../../pruxconfig/ui/ui.bundle.
        string update = helper.GetUpdatePath("ui/ui.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(update)!);
        File.WriteAllText(update, "patched");

        Assert.Equal(Expand(expected), helper.GetBundlePath("ui/ui.bundle"));
    }

    [Fact]
    public void On_android_a_file_in_the_data_folder_shadows_the_package()
    {
        var helper = Install(RunningPlatform.Android);
        Directory.CreateDirectory(AndroidDataDir + "pruxconfig");
        // The file is written in lower case because the lookup lowers the requested name. The
        // choice is made file by file: other.xml is absent here and still resolves to the package.
        File.WriteAllText(AndroidDataDir + "pruxconfig/effect.xml", "<effects/>");

        Assert.Equal(AndroidDataDir + "pruxconfig/effect.xml", helper.GetPath("PruxConfig/Effect.xml"));
        Assert.Equal(Package + "/pruxconfig/other.xml", helper.GetPath("PruxConfig/Other.xml"));
        Assert.Equal(AndroidDataDir + "pruxconfig/effect.xml", helper.GetBundlePathWithoutWeb("pruxconfig/effect.xml"));
    }

    public static TheoryData<RunningPlatform, Type> Classes => new()
    {
        { RunningPlatform.WindowsPlayer, typeof(PlatformWindows) },
        { RunningPlatform.WindowsEditor, typeof(PlatformEditor) },
        { RunningPlatform.Android, typeof(PlatformAndroid) },
        { OtherPlatform, typeof(PlatformHelper) },
        { RunningPlatform.Other, typeof(PlatformHelper) },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void The_factory_picks_the_class_by_the_running_platform(RunningPlatform platform, Type expected)
    {
        // IsType demands the exact class, so a derived helper would not pass for the rows that
        // expect PlatformHelper.
        Assert.IsType(expected, Install(platform));
    }

    [Theory]
    [InlineData("a\\B\\c.TXT", "a/b/c.txt")]
    [InlineData("", "")]
    [InlineData("already/lower", "already/lower")]
    public void Normalised_paths_use_slashes_in_lower_case(string path, string expected)
    {
        Assert.Equal(expected, PlatformHelper.NomalizePath(path));
    }

    [Fact]
    public void The_base_class_gives_neutral_answers()
    {
        var helper = Install(OtherPlatform);

        Assert.True(helper.CheckUpdate());
        Assert.False(helper.IsLogin());
        Assert.Equal("", helper.GetUserId());
        Assert.Equal("", helper.GetToken());
        Assert.Equal(0, helper.GetPlatformId());
        Assert.Equal("", helper.GetDeviceInfo(1));
        Assert.Equal(0f, helper.GetBatteryPercent());
        Assert.Equal(0, helper.GetVersionCode());
        Assert.True(helper.HasPermission("camera"));
        Assert.True(helper.IsCPUArch64());
        Assert.Equal("chs", helper.GetSystemLanguage());
        Assert.False(helper.IsAssetFileExist("jar:file:///x"));
        Assert.Equal("", helper.GetSDKData("k", "p"));
        // An empty path gives null, whereas a path to a missing file throws, so a caller has to
        // handle both.
        Assert.Null(helper.LoadFileByNativeApi(""));
    }

    [Fact]
    public void The_base_native_file_read_returns_the_bytes_and_lets_a_missing_file_fail()
    {
        var helper = Install(OtherPlatform);
        string file = m_folder!.Write("native.bin", new byte[] { 1, 2, 3 });

        Assert.Equal(new byte[] { 1, 2, 3 }, helper.LoadFileByNativeApi(file));
        Assert.Throws<FileNotFoundException>(() => helper.LoadFileByNativeApi(file + ".missing"));
    }
}
