/*
 * Checks that CS_LoadPb reads a compiled protobuf schema into the store used by the script library
 * pb, and that bad files and forbidden paths load nothing. DescriptorSet builds small schemas in
 * memory, the tests write them to disk, and pb.types() then shows what was loaded. Failures are
 * logged and do not raise a Lua error, so the tests look at the log and at the store together.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

public sealed class LuaPbLoaderTests : LuaHostTest
{
    /// <summary>
    /// Returns the serialised bytes of a set with one proto3 file and one message, whose only field
    /// is the int32 id. Scripts see the type as package and message joined by a dot, such as
    /// game.Hello.
    /// </summary>
    private static byte[] DescriptorSet(string package, string message)
    {
        var file = new FileDescriptorProto { Name = package + ".proto", Package = package, Syntax = "proto3" };
        var type = new DescriptorProto { Name = message };
        type.Field.Add(new FieldDescriptorProto
        {
            Name = "id", Number = 1, Type = FieldDescriptorProto.Types.Type.Int32, Label = FieldDescriptorProto.Types.Label.Optional,
        });
        file.MessageType.Add(type);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }

    [Fact]
    public void A_schema_file_loads_into_the_store_that_pb_uses()
    {
        string path = Folder.Write("pruxconfig/pb/game.pb", DescriptorSet("game", "Hello"));
        StartWith();

        // The long brackets keep Lua from treating backslashes in a path as escapes.
        VM.DoString($"CS_LoadPb([[{path}]])");

        // The round trip works only if pb finds the type that CS_LoadPb has just loaded.
        Assert.Equal(150L, Eval("pb.decode('game.Hello', pb.encode('game.Hello', {id = 150})).id"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_relative_path_is_read_from_the_working_folder_as_every_file_path_is()
    {
        // The same relative path exists in two places with different packages, so the loaded
        // type's name tells which file was read.
        Folder.Write("pruxconfig/pb/game.pb", DescriptorSet("game", "Hello"));
        Folder.Write("tempdata/pruxconfig/pb/game.pb", DescriptorSet("other", "Hello"));
        StartWith();
        // The current directory belongs to the whole process, so it is put back in the finally
        // block even when the script fails.
        string working = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(Folder.Root + "/tempdata");
        try
        {
            VM.DoString("CS_LoadPb('pruxconfig/pb/game.pb')");
        }
        finally
        {
            Directory.SetCurrentDirectory(working);
        }

        Assert.Equal("other.Hello", Eval("table.concat(pb.types(), ',')"));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("pruxconfig/pb/game.pb", true)]
    [InlineData("pruxconfig/../pb/game.pb", false)]
    public void On_android_a_schema_in_the_app_package_is_named_by_the_read_path_the_scripts_were_given(string relative, bool loads)
    {
        const string package = "jar:file:///base.apk!/assets";
        var bridge = new FakeJavaBridge();
        // The bridge, and its answer for the data path, must be in place before InitPlatformHelper
        // sets up the platform.
        Zantor.Client.Core.PlatformAndroid.Bridge = bridge;
        using var android = new GameFolder(Zantor.Platform.Hosting.RunningPlatform.Android, package);
        bridge.Activity.Answer("getDataPath", android.Root + "/");
        Zantor.Client.Core.PlatformHelper.InitPlatformHelper();
        byte[] schema = DescriptorSet("game", "Hello");
        // The fake package holds the schema under exactly one path and answers null for anything
        // else.
        bridge.Common.Answer("loadAssetFile", a => (string?)a[0] == package + "/pruxconfig/pb/game.pb" ? schema : null);
        // init keeps its third argument in a global, so the test builds the schema path from the
        // same prefix a script would use.
        android.Write("pruxconfig/lua/gameclient.lua", "GameClient = { init = function(_, _, readPath) ReadPath = readPath end }");
        Lua.Init();
        Lua.Start();

        VM.DoString($"CS_LoadPb(ReadPath .. '{relative}')");

        Assert.Equal(package + "/", Eval("ReadPath"));
        Assert.Equal(loads ? 1L : 0L, Eval("#pb.types()"));
        if (loads) Assert.Empty(Log.Errors);
        else Assert.Contains("CS_LoadPb: path not allowed", Assert.Single(Log.Errors));
    }

    [Theory]
    [InlineData("pruxconfig/pb/missing.pb", false)]
    [InlineData("pruxconfig/pb/empty.pb", true)]
    public void A_missing_or_empty_file_is_logged_and_loads_nothing(string relative, bool writeEmpty)
    {
        string path = Path.Combine(Folder.Root, relative);
        if (writeEmpty) Folder.Write(relative, Array.Empty<byte>());
        StartWith();

        var results = EvalAll($"CS_LoadPb([[{path}]])");

        // The function returns no values at all on failure, so a script cannot learn of it from
        // the result.
        Assert.Empty(results);
        Assert.EndsWith($": ERROR: ZTArchiveManager:Open file failed! File: {path}", Assert.Single(Log.Errors));
        Assert.Equal(0L, Eval("#pb.types()"));
    }

    [Fact]
    public void A_malformed_file_is_logged_keeps_the_store_and_the_script_goes_on()
    {
        string good = Folder.Write("pruxconfig/pb/game.pb", DescriptorSet("game", "Hello"));
        // The second byte announces a length of 127, but only one byte follows, so parsing fails.
        string broken = Folder.Write("pruxconfig/pb/broken.pb", new byte[] { 0x0A, 0x7F, 0x01 });
        StartWith();
        VM.DoString($"CS_LoadPb([[{good}]])");

        // 'went on' comes back only if CS_LoadPb returned normally and raised no Lua error.
        var results = EvalAll($"(function() CS_LoadPb([[{broken}]]) return 'went on' end)()");

        Assert.Equal(new object?[] { "went on" }, results);
        Assert.Contains($"CS_LoadPb: {broken}: malformed descriptor set", Assert.Single(Log.Errors));
        Assert.Equal("game.Hello", Eval("table.concat(pb.types(), ',')"));
    }

    [Theory]
    [InlineData("../../outside.pb")]
    [InlineData("{parent}/outside.pb")]
    public void A_path_outside_the_game_folder_is_refused_with_one_error(string given)
    {
        // Attribute arguments must be constants, so the folder's real parent is filled in at run
        // time.
        given = given.Replace("{parent}", Folder.Parent);
        // A valid schema lies outside the folder, so a load that got through to it would show up
        // in pb.types().
        File.WriteAllBytes(Path.Combine(Folder.Parent, "outside.pb"), DescriptorSet("outside", "Hello"));
        StartWith();

        var results = EvalAll($"(function() CS_LoadPb([[{given}]]) return 'went on' end)()");

        Assert.Equal(new object?[] { "went on" }, results);
        Assert.Contains($"CS_LoadPb: path not allowed: {given}", Assert.Single(Log.Errors));
        Assert.Equal(0L, Eval("#pb.types()"));
    }
}
