namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>Queries of the schema store, clearing it and loading a set again.</summary>
public sealed class PbStoreTests : IDisposable
{
    private readonly PbLua m_Lua = new();

    public void Dispose() => m_Lua.Dispose();

    [Theory]
    [InlineData("ztest.Item", "ztest.Item message")]
    [InlineData(".ztest.Item", "ztest.Item message")]
    [InlineData("ztest.Color", "ztest.Color enum")]
    [InlineData("ztest.Maps.CountsEntry", "ztest.Maps.CountsEntry map")]
    [InlineData("ztest2.Legacy.Extra", "ztest2.Legacy.Extra message")]
    [InlineData("ztest.Nothing", "nil")]
    public void Type_names_what_the_store_holds(string name, string expected)
    {
        Assert.Equal(expected, m_Lua.Run($"local n, k = pb.type('{name}') return n and (n .. ' ' .. k) or 'nil'"));
    }

    [Fact]
    public void Types_lists_every_message_and_enum_in_name_order()
    {
        string types = m_Lua.Run("return table.concat(pb.types(), ',')");

        Assert.StartsWith("ztest.Choice,ztest.Color,ztest.Deep,ztest.Item,ztest.ItemV2,ztest.Maps,", types);
        Assert.Contains("ztest2.Legacy,ztest2.Legacy.Extra,ztest2.Mode", types);
    }

    [Theory]
    [InlineData("ztest.Choice",
        """{1={"label"="optional","name"="number","number"=1,"oneof"="kind","type"="int32"},2={"label"="optional","name"="text","number"=2,"oneof"="kind","type"="string"},3={"label"="optional","name"="item","number"=3,"oneof"="kind","type"="ztest.Item"},4={"label"="optional","name"="maybe","number"=4,"oneof"="_maybe","type"="int32"}}""")]
    [InlineData("ztest.Maps",
        """{1={"key"="string","label"="repeated","name"="counts","number"=1,"type"="map","value"="int32"},2={"key"="int64","label"="repeated","name"="items","number"=2,"type"="map","value"="ztest.Item"},3={"key"="bool","label"="repeated","name"="flags","number"=3,"type"="map","value"="string"},4={"key"="sint32","label"="repeated","name"="colors","number"=4,"type"="map","value"="ztest.Color"}}""")]
    public void Fields_describe_each_field_in_number_order(string type, string expected)
    {
        Assert.Equal(expected, m_Lua.Run($"return dump(pb.fields('{type}'))"));
    }

    [Fact]
    public void Fields_tell_packed_from_unpacked_and_required_from_optional()
    {
        Assert.Equal("packed_ints:true unpacked_ints:false packed_doubles:true",
            m_Lua.Run("local f = pb.fields('ztest.Repeats') local out = {} for i = 1, 3 do out[i] = f[i].name .. ':' .. tostring(f[i].packed == true) end return table.concat(out, ' ')"));
        Assert.Equal("values:false packed_values:true id:required",
            m_Lua.Run("local f = pb.fields('ztest2.Legacy') return 'values:' .. tostring(f[3].packed == true) .. ' packed_values:' .. tostring(f[4].packed) .. ' id:' .. f[6].label"));
    }

    [Fact]
    public void Values_list_an_enum_in_declaration_order()
    {
        Assert.Equal("""{1={"name"="COLOR_NONE","number"=0},2={"name"="RED","number"=1},3={"name"="BLUE","number"=2},4={"name"="NEGATIVE","number"=-5}}""",
            m_Lua.Run("return dump(pb.values('ztest.Color'))"));
        Assert.Contains("unknown enum type 'ztest.Item'", m_Lua.Error("pb.values('ztest.Item')"));
    }

    [Fact]
    public void Clear_empties_the_store_and_a_load_fills_it_again()
    {
        m_Lua.SetBytes("set", Protoc.DescriptorSet("codec_test.proto"));

        Assert.Equal("0", m_Lua.Run("pb.clear() return #pb.types()"));
        Assert.Contains("unknown message type 'ztest.Item'", m_Lua.Error("pb.encode('ztest.Item', {})"));
        Assert.Equal("true nil", m_Lua.Run("return tostring(pb.load(set)) .. ' ' .. tostring(pb.type('ztest2.Legacy'))"));
        Assert.Equal("""{"id"=1}""", m_Lua.Run("return dump(pb.decode('ztest.Item', pb.encode('ztest.Item', {id = 1})))"));
    }

    [Fact]
    public void Loading_a_file_again_replaces_its_types_and_keeps_decoded_defaults_working()
    {
        m_Lua.SetBytes("set", Protoc.DescriptorSet("legacy_test.proto"));
        m_Lua.SetBytes("empty", []);

        Assert.Equal("42 42", m_Lua.Run("local before = pb.decode('ztest2.Legacy', empty) pb.load(set) return before.count .. ' ' .. pb.decode('ztest2.Legacy', empty).count"));
        Assert.Equal(m_Lua.Run("return #pb.types()"), m_Lua.Run("pb.load(set) return #pb.types()"));
    }

    [Fact]
    public void Each_vm_has_a_store_of_its_own()
    {
        using var other = new PbLua();
        other.Run("pb.clear()");

        Assert.Equal("ztest.Item", m_Lua.Run("return (pb.type('ztest.Item'))"));
        Assert.Equal("nil", other.Run("return (pb.type('ztest.Item'))"));
        Assert.Same(other.Runtime, Zantor.Platform.Lua.Protobuf.PbRuntime.Of(other.VM));
    }

    [Fact]
    public void The_store_can_be_reloaded_from_csharp_after_its_vm_closed()
    {
        var lua = new PbLua();
        lua.SetBytes("empty", []);
        lua.Run("return pb.decode('ztest2.Legacy', empty).count");
        lua.Dispose();

        lua.Runtime.Load(Protoc.DescriptorSet("legacy_test.proto"));

        Assert.NotNull(lua.Runtime.Store.FindMessage("ztest2.Legacy"));
    }
}
