/*
 * Checks how script names are turned into files below the lua folder and how their bytes are read.
 * ZTLuaLoader.LoadLuaFile returns the bytes, or null with an error in the log, while require and
 * dofile raise inside the script when a name cannot be used. On Android the update folder is tried
 * before the package. Unscramble works on bytes alone and restores the source from the scrambled
 * layout.
 */
using System.Text;
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

public sealed class ZTLuaLoaderTests : LuaHostTest
{
    /// <summary>
    /// A dot in a require name stands for a folder, so 'demo.part' finds demo/part.lua; dofile gets
    /// the file name with its extension.
    /// </summary>
    [Fact]
    public void RequireAndDofileReadFromTheLuaFolder()
    {
        WriteScript("demo/part.lua", "return { name = 'part' }");
        WriteScript("helper.lua", "Helper = 'loaded'");

        StartWith("Part = require 'demo.part' dofile('helper.lua')");

        Assert.Equal(new object?[] { "part", "loaded" }, EvalAll("Part.name, Helper"));
    }

    [Fact]
    public void NameWithoutExtensionGetsIt()
    {
        WriteScript("plain.lua", "return 1");

        Assert.Equal(Encoding.UTF8.GetBytes("return 1"), ZTLuaLoader.LoadLuaFile("plain"));
    }

    /// <summary>
    /// A miss is not remembered: the second require asks the loader again, which gives the second
    /// log line.
    /// </summary>
    [Fact]
    public void MissingFileLogsOncePerAttemptAndRequireReportsIt()
    {
        StartWith();

        var first = EvalAll("pcall(require, 'absent')");
        var second = EvalAll("pcall(require, 'absent')");

        Assert.Equal(false, first[0]);
        Assert.Contains("module 'absent' not found", (string)first[1]!);
        Assert.Equal(false, second[0]);
        Assert.Equal(2, Log.Errors.Count(l => l.Contains("LoadLuaFile: absent Failed! ")));
    }

    [Fact]
    public void OnAndroidTheUpdateCopyWinsAndThePackageCopyIsReadThroughTheBridge()
    {
        const string package = "jar:file:///base.apk!/assets";
        var bridge = new FakeJavaBridge();
        PlatformAndroid.Bridge = bridge;
        using var android = new GameFolder(Zantor.Platform.Hosting.RunningPlatform.Android, package);
        bridge.Activity.Answer("getDataPath", android.Root + "/");
        PlatformHelper.InitPlatformHelper();
        // The package offers both.lua too, with other content, so the first assertion below tells
        // which copy was read. Null stands for a file the package does not have.
        bridge.Common.Answer("loadAssetFile", a => (string?)a[0] switch
        {
            package + "/pruxconfig/lua/both.lua" => Encoding.UTF8.GetBytes("return 'shipped both'"),
            package + "/pruxconfig/lua/demo/shipped.lua" => Encoding.UTF8.GetBytes("return 'shipped only'"),
            _ => null,
        });
        android.Write("pruxconfig/lua/both.lua", "return 'patched'");

        Assert.Equal("return 'patched'", Encoding.UTF8.GetString(ZTLuaLoader.LoadLuaFile("both")!));
        Assert.Equal("return 'shipped only'", Encoding.UTF8.GetString(ZTLuaLoader.LoadLuaFile("demo/shipped.lua")!));
        Assert.Null(ZTLuaLoader.LoadLuaFile("absent"));
        // One error, although neither the update folder nor the package has the file.
        Assert.Single(Log.Errors, l => l.Contains("LoadLuaFile: absent Failed! "));
    }

    [Fact]
    public void ScriptErrorNamesTheFileAndLine()
    {
        WriteScript("bad.lua", "local a = 1\nerror('inside')");
        StartWith();

        var results = EvalAll("pcall(dofile, 'bad.lua')");

        Assert.Contains("bad.lua:2: inside", (string)results[1]!);
    }

    /// <summary>
    /// secret.lua lies one level above the lua folder and would set Leaked if it ran. The pcall
    /// turns the raise into a false first result.
    /// </summary>
    [Theory]
    [InlineData("require '..secret'")]
    [InlineData("dofile('../secret.lua')")]
    [InlineData("dofile('/etc/hosts')")]
    public void NamesThatLeaveTheLuaFolderRaise(string call)
    {
        Folder.Write("pruxconfig/secret.lua", "Leaked = true");
        StartWith();

        var results = EvalAll($"pcall(function() {call} end)");

        Assert.Equal(false, results[0]);
        Assert.Null(Eval("Leaked"));
    }

    /// <summary>
    /// Called directly from C#, the loader does not throw for such a name: it returns null and logs
    /// the name as it was given.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/hosts")]
    public void DirectReadOutsideTheLuaFolderIsRefused(string name)
    {
        Folder.Write("pruxconfig/secret.lua", "Leaked = true");

        Assert.Null(ZTLuaLoader.LoadLuaFile(name));
        Assert.Contains(Log.Errors, l => l.Contains($"LoadLuaFile: {name} Failed! "));
    }

    /// <summary>
    /// The layout is a four-byte integer, the header length as another, the header itself, and then
    /// the source with each byte XORed with ScrambleKey.
    /// </summary>
    [Fact]
    public void ScrambledFormIsReadBack()
    {
        byte[] header = Encoding.UTF8.GetBytes("hdr");
        byte[] source = Encoding.UTF8.GetBytes("return 42");
        var file = new List<byte>();
        file.AddRange(BitConverter.GetBytes(7));
        file.AddRange(BitConverter.GetBytes(header.Length));
        file.AddRange(header);
        file.AddRange(source.Select(b => (byte)(b ^ ZTLuaLoader.ScrambleKey)));

        Assert.Equal(source, ZTLuaLoader.Unscramble(file.ToArray()));
    }

    /// <summary>
    /// The cases are a file too short for the two integers, a header length of 9 with one byte
    /// left, and a length of -1 when read as a signed integer.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0, 0, 0, 0, 9, 0, 0, 0, 1 })]
    [InlineData(new byte[] { 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void ScrambledFormWithABadHeaderIsRefused(byte[] file)
    {
        Assert.Throws<InvalidDataException>(() => ZTLuaLoader.Unscramble(file));
    }
}
