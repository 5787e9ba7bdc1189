/*
 * Checks how ZTArchiveManager builds paths, tests for existence and reads bytes or text, once as a
 * Windows host and once as an Android host. A test starts with Desktop or Android, which set up a
 * temporary game folder and then start the initial load log. Paths that begin with the jar prefix
 * are answered by the fake Java bridge, other paths by real files in that folder. Tests about the
 * log finish with InitialLoadNames, which has to end the log before it can read the names back.
 */
using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Resources;

public sealed class ArchiveManagerTests : ClientTest
{
    private const string Package = "jar:file:///base.apk!/assets";
    private readonly ZTArchiveManager m_archive = ZTArchiveManager.Instance;
    private GameFolder? m_folder;
    private FakeJavaBridge? m_bridge;

    /// <summary>
    /// The folder goes last, so the base class is torn down while the files are still in place. The
    /// null check covers a test that fails before it has made its folder.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        m_folder?.Dispose();
    }

    /// <summary>
    /// The folder has to be made before the log is started, because the log file ends up in the
    /// tempdata directory below its root.
    /// </summary>
    private GameFolder Desktop(RunningPlatform platform = RunningPlatform.WindowsPlayer)
    {
        m_folder = new GameFolder(platform);
        ZTInitFileLog.Instance.Init();
        return m_folder;
    }

    /// <summary>
    /// The order matters: the bridge is in place and can answer getDataPath before
    /// InitPlatformHelper runs, and that answer needs the root of a folder that already exists. The
    /// folder root then serves as the update directory.
    /// </summary>
    private GameFolder Android()
    {
        m_bridge = new FakeJavaBridge();
        PlatformAndroid.Bridge = m_bridge;
        m_folder = new GameFolder(RunningPlatform.Android, Package);
        m_bridge.Activity.Answer("getDataPath", m_folder.Root + "/");
        PlatformHelper.InitPlatformHelper();
        ZTInitFileLog.Instance.Init();
        return m_folder;
    }

    /// <summary>
    /// Ends the log first, so call it once a test has done its loading. The log holds one file name
    /// per CRLF-terminated line, and the empty piece behind the last line break is dropped. Needs
    /// Desktop or Android to have run.
    /// </summary>
    private string[] InitialLoadNames()
    {
        ZTInitFileLog.Instance.End();
        string path = Path.Combine(m_folder!.Root, "tempdata", "initloadfiles.log");
        return File.ReadAllText(path).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void On_android_the_update_copy_wins_and_is_not_written_to_the_initial_load_log()
    {
        var folder = Android();
        folder.Write("effect.xml", "<patched/>");

        Assert.Equal(folder.Root + "/effect.xml", ZTArchiveManager.GetPath("effect.xml"));
        // The path is lower-cased while the log keeps the spelling of the request, so "Other.xml"
        // gives "/other.xml" here and "Other.xml" in the log.
        Assert.Equal(Package + "/other.xml", ZTArchiveManager.GetPath("Other.xml"));
        Assert.Equal(new[] { "Other.xml" }, InitialLoadNames());
    }

    [Fact]
    public void On_a_windows_host_the_path_never_takes_the_update_copy()
    {
        var folder = Desktop();
        // An update path is the pruxconfig folder plus the requested name, so a name that itself
        // starts with pruxconfig has its update copy one pruxconfig deeper. The two texts show
        // which of the files was read.
        folder.Write("pruxconfig/pruxconfig/effect.xml", "<update/>");
        folder.Write("pruxconfig/effect.xml", "<shipped/>");

        string path = ZTArchiveManager.GetPath("pruxconfig/effect.xml");

        Assert.Equal(folder.DataPath + "/../../pruxconfig/effect.xml", path);
        Assert.Equal("<shipped/>", m_archive.LoadXMLString(path));
        // Resolving the path and then reading the file leaves a single entry, and it holds the
        // file name without its directory.
        Assert.Equal(new[] { "effect.xml" }, InitialLoadNames());
    }

    [Fact]
    public void The_bundle_and_writable_paths_are_the_platforms()
    {
        var folder = Desktop();

        // Bundles lie one level above the data path, in resource, while the update and writable
        // paths start two levels above it.
        Assert.Equal(folder.DataPath + "/../resource/ui/ui.bundle", ZTArchiveManager.GetBundlePath("ui/ui.bundle"));
        Assert.Equal(folder.DataPath + "/../resource/ui/ui.bundle", ZTArchiveManager.GetBundlePathWithoutWeb("ui/ui.bundle"));
        Assert.Equal(folder.DataPath + "/../../pruxconfig/user.cfg", ZTArchiveManager.GetUpdatePath("user.cfg"));
        Assert.Equal(folder.DataPath + "/../../tempdata/x.log", ZTArchiveManager.GetWritablePath("tempdata/x.log"));
    }

    /// <summary>
    /// The prefix must stand at the very start and in lower case; null and the empty string are
    /// plain answers of false, not errors.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("jar:file:///base.apk!/assets/a", true)]
    [InlineData("/data/jar:file://a", false)]
    [InlineData("JAR:FILE://a", false)]
    public void Only_a_leading_jar_prefix_names_a_package_asset(string? path, bool expected)
    {
        Desktop();
        Assert.Equal(expected, m_archive.IsAndroidAssetFile(path));
    }

    [Fact]
    public void Existence_of_package_assets_comes_from_the_platform_and_of_plain_files_from_the_disk()
    {
        var folder = Android();
        // The bridge says yes to one exact path, so the false for "/gone" shows that its answer is
        // passed on and not assumed from the prefix.
        m_bridge!.Common.Answer("assetFileExist", a => (string)a[0]! == Package + "/here");
        string plain = folder.Write("plain.txt", "x");

        Assert.True(ZTArchiveManager.ExistsAssets(Package + "/here"));
        Assert.False(ZTArchiveManager.ExistsAssets(Package + "/gone"));
        Assert.True(ZTArchiveManager.ExistsAssets(plain));
        Assert.False(ZTArchiveManager.ExistsAssets(plain + ".missing"));
        Assert.False(ZTArchiveManager.ExistsAssets(""));
        Assert.False(ZTArchiveManager.ExistsAssets(null));
    }

    [Fact]
    public void Load_file_gives_the_bytes_or_null()
    {
        var folder = Android();
        // A null from the bridge stands for a missing asset, and LoadFile hands it on as null.
        m_bridge!.Common.Answer("loadAssetFile", a => (string)a[0]! == Package + "/a" ? new byte[] { 9, 8 } : null);
        string plain = folder.Write("data.bin", new byte[] { 1, 2, 3 });

        Assert.Equal(new byte[] { 1, 2, 3 }, m_archive.LoadFile(plain));
        Assert.Null(m_archive.LoadFile(plain + ".missing"));
        Assert.Null(m_archive.LoadFile(""));
        Assert.Equal(new byte[] { 9, 8 }, m_archive.LoadFile(Package + "/a"));
        Assert.Null(m_archive.LoadFile(Package + "/b"));
        // LoadFile reports a missing file by its null alone; the error for a missing package asset
        // comes from LoadXMLString.
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The same text in five byte forms. The é takes two bytes in UTF-8, so a wrong decoder shows
    /// up, and without a mark UTF-8 is assumed. The little endian UTF-32 mark FF FE 00 00 begins
    /// with the UTF-16 mark FF FE, so the longer mark has to be recognised before the shorter one.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "utf-8 with mark", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("<a>é</a>")).ToArray() },
        { "utf-8 without mark", Encoding.UTF8.GetBytes("<a>é</a>") },
        { "utf-16 little endian", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("<a>é</a>")).ToArray() },
        { "utf-16 big endian", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes("<a>é</a>")).ToArray() },
        { "utf-32", Encoding.UTF32.GetPreamble().Concat(Encoding.UTF32.GetBytes("<a>é</a>")).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Text_is_decoded_by_its_byte_order_mark_which_is_dropped(string name, byte[] bytes)
    {
        var folder = Android();
        string plain = folder.Write(name + ".xml", bytes);
        // The bridge returns the same bytes, so the package route is held to the same decoding as
        // the disk route.
        m_bridge!.Common.Answer("loadAssetFile", bytes);

        Assert.Equal("<a>é</a>", m_archive.LoadXMLString(plain));
        Assert.Equal("<a>é</a>", m_archive.LoadXMLString(Package + "/x.xml"));
    }

    [Fact]
    public void A_missing_package_asset_logs_one_error_and_a_missing_plain_file_none()
    {
        var folder = Android();

        Assert.Equal("", m_archive.LoadXMLString(Path.Combine(folder.Root, "missing.xml")));
        Assert.Empty(Log.Errors);
        Assert.Equal("", m_archive.LoadXMLString(""));

        Assert.Equal("", m_archive.LoadXMLString(Package + "/missing.xml"));
        // Single also proves that the empty name before it logged nothing.
        string error = Assert.Single(Log.Errors);
        Assert.Contains("ZTArchiveManager.LoadXMLString load xml file failed, buf is null, File: " + Package + "/missing.xml", error);
    }

    [Fact]
    public void On_a_host_without_a_package_a_package_path_reads_as_missing()
    {
        Desktop();

        Assert.False(ZTArchiveManager.ExistsAssets(Package + "/a.xml"));
        Assert.Null(m_archive.LoadFile(Package + "/a.xml"));
        Assert.Empty(Log.Errors);
        // The error comes from this call: the existence check and LoadFile have left the log empty
        // just before.
        Assert.Equal("", m_archive.LoadXMLString(Package + "/a.xml"));
        Assert.Single(Log.Errors, e => e.Contains("buf is null, File: " + Package + "/a.xml"));
    }

    [Fact]
    public void Reading_a_plain_text_file_writes_it_to_the_initial_load_log()
    {
        var folder = Desktop();
        string path = folder.Write("pruxconfig/localinfo.xml", "<info/>");

        // The path did not come from GetPath, so the entry is written by the read itself.
        m_archive.LoadXMLString(path);

        Assert.Equal(new[] { "localinfo.xml" }, InitialLoadNames());
    }

    [Fact]
    public void A_file_that_cannot_be_read_logs_an_error_naming_it_and_gives_nothing()
    {
        var folder = Desktop();
        string path = folder.Write("pruxconfig/locked.xml", "<locked/>");
        // FileShare.None makes later opens of the file fail for as long as the handle lives, so
        // the file exists but cannot be read.
        using var holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        Assert.Null(m_archive.LoadFile(path));
        Assert.Equal("", m_archive.LoadXMLString(path));

        // One error for LoadFile and one for LoadXMLString, both with the full path.
        Assert.Equal(2, Log.Errors.Count(e => e.Contains(path)));
    }
    [Fact]
    public void On_android_an_update_copy_that_appears_and_goes_again_is_followed_call_by_call()
    {
        var folder = Android();
        m_bridge!.Common.Answer("loadAssetFile", a => (string)a[0]! == Package + "/effect.xml" ? Encoding.UTF8.GetBytes("<shipped/>") : null);

        // Resolves the path anew on each call, so a remembered path or a remembered existence
        // check would make one of the later reads fail.
        string Read() => m_archive.LoadXMLString(ZTArchiveManager.GetPath("effect.xml"));

        Assert.Equal("<shipped/>", Read());
        string copy = folder.Write("effect.xml", "<patched/>");
        Assert.Equal("<patched/>", Read());
        File.Delete(copy);
        Assert.Equal("<shipped/>", Read());
        folder.Write("effect.xml", "<patched again/>");
        Assert.Equal("<patched again/>", Read());

        Assert.Empty(Log.Errors);
        // Asked for four times, from the package and from the update folder: one entry for the name.
        Assert.Equal(new[] { "effect.xml" }, InitialLoadNames());
    }
}
