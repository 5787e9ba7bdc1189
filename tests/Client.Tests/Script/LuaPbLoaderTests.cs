using Google.Protobuf;
using Google.Protobuf.Reflection;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

public sealed class LuaPbLoaderTests : LuaHostTest
{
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
        Folder.Write("pruxconfig/pb/game.pb", DescriptorSet("game", "Hello"));
        StartWith();

        VM.DoString("CS_LoadPb('pruxconfig/pb/game.pb')");

        Assert.Equal(150L, Eval("pb.decode('game.Hello', pb.encode('game.Hello', {id = 150})).id"));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("pruxconfig/pb/missing.pb", false)]
    [InlineData("pruxconfig/pb/empty.pb", true)]
    public void A_missing_or_empty_file_is_logged_and_loads_nothing(string path, bool writeEmpty)
    {
        if (writeEmpty) Folder.Write(path, Array.Empty<byte>());
        StartWith();

        var results = EvalAll($"CS_LoadPb('{path}')");

        Assert.Empty(results);
        Assert.EndsWith($": ERROR: ZTArchiveManager:Open file failed! File: {path}", Assert.Single(Log.Errors));
        Assert.Equal(0L, Eval("#pb.types()"));
    }

    [Fact]
    public void A_malformed_file_raises_a_lua_error_and_keeps_the_store()
    {
        Folder.Write("pruxconfig/pb/game.pb", DescriptorSet("game", "Hello"));
        Folder.Write("pruxconfig/pb/broken.pb", new byte[] { 0x0A, 0x7F, 0x01 });
        StartWith();
        VM.DoString("CS_LoadPb('pruxconfig/pb/game.pb')");

        var results = EvalAll("pcall(CS_LoadPb, 'pruxconfig/pb/broken.pb')");

        Assert.Equal(false, results[0]);
        Assert.Contains("CS_LoadPb: pruxconfig/pb/broken.pb: malformed descriptor set", (string)results[1]!);
        Assert.Equal("game.Hello", Eval("table.concat(pb.types(), ',')"));
    }

    [Fact]
    public void A_path_outside_the_game_folder_is_refused()
    {
        StartWith();

        var results = EvalAll("pcall(CS_LoadPb, '../../outside.pb')");

        Assert.Equal(false, results[0]);
        Assert.Contains("CS_LoadPb: path not allowed: ../../outside.pb", (string)results[1]!);
    }
}
