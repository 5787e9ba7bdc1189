namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>pb.conv, pb.buffer and pb.slice: the wire primitives for scripts that build or read messages by hand.</summary>
public sealed class PbWirePrimitivesTests : IDisposable
{
    private readonly PbLua m_Lua = new();

    public PbWirePrimitivesTests()
    {
        m_Lua.Run("conv, buffer, slice = require 'pb.conv', require 'pb.buffer', require 'pb.slice'");
    }

    public void Dispose() => m_Lua.Dispose();

    [Theory]
    [InlineData("conv.zigzag(0)", "0")]
    [InlineData("conv.zigzag(-1)", "1")]
    [InlineData("conv.zigzag(1)", "2")]
    [InlineData("conv.zigzag(-2147483648)", "4294967295")]
    [InlineData("conv.zigzag('9223372036854775807')", "18446744073709551614")]
    [InlineData("conv.zigzag('-9223372036854775808')", "18446744073709551615")]
    [InlineData("conv.zigzag(2^53)", "18014398509481984")]
    [InlineData("type(conv.zigzag(2^52))", "number")]
    [InlineData("conv.unzigzag(4294967295)", "-2147483648")]
    [InlineData("conv.unzigzag(-1)", "-9223372036854775808")]
    [InlineData("conv.int32(4294967295)", "-1")]
    [InlineData("conv.int32(2147483648)", "-2147483648")]
    [InlineData("conv.uint32(-1)", "4294967295")]
    [InlineData("conv.float_bits(1.0)", "1065353216")]
    [InlineData("conv.float_bits(-2.5)", "3223322624")]
    [InlineData("conv.bits_float(1065353216)", "1")]
    [InlineData("conv.double_bits(-0.0)", "-9223372036854775808")]
    [InlineData("conv.bits_double(conv.double_bits(0.1))", "0.1")]
    [InlineData("dump(conv.varint(300))", "\"\\172\\2\"")]
    [InlineData("dump(conv.varint(-1))", "\"\\255\\255\\255\\255\\255\\255\\255\\255\\255\\1\"")]
    [InlineData("table.concat({conv.unvarint('\\172\\2')}, ' ')", "300 3")]
    [InlineData("table.concat({conv.unvarint('xx\\1', 3)}, ' ')", "1 4")]
    public void Conversions_follow_the_wire_format(string expression, string expected)
    {
        Assert.Equal(expected, m_Lua.Run("return " + expression));
    }

    [Theory]
    [InlineData("conv.unvarint('\\128')", "pb.conv.unvarint: truncated varint at byte 0")]
    [InlineData("conv.unvarint('a', 3)", "pb.conv.unvarint: position 3 is outside the string")]
    [InlineData("conv.zigzag('x')", "pb.conv.zigzag: bad argument #1 (value): 'x' is not a 64-bit decimal integer")]
    [InlineData("conv.zigzag({})", "pb.conv.zigzag: bad argument #1 (value): number expected, got table")]
    [InlineData("conv.int32(1.5)", "number has no integer representation")]
    public void Conversions_refuse_bad_arguments(string expression, string message)
    {
        Assert.Contains(message, m_Lua.Error("local x = " + expression));
    }

    [Fact]
    public void A_buffer_writes_what_encode_writes_for_the_same_fields()
    {
        Assert.Equal("true 21 11", m_Lua.Run("""
            local b = buffer.new()
            b:tag(1, 0):varint(150):tag(2, 2):bytes("abc")
            local child = buffer.new():tag(1, 0):varint(-1)
            b:tag(3, 2):bytes(child:result())
            local same = b:result() == pb.encode("ztest.Item", {id = 150, name = "abc", children = {{id = -1}}})
            return tostring(same) .. ' ' .. b:len() .. ' ' .. child:len()
            """));
    }

    [Fact]
    public void Buffer_primitives_match_the_conversions()
    {
        Assert.Equal("""
            "\3\232\7\1\0\0\0\1\0\0\0\0\0\0\0\0\0\128?\0\0\0\0\0\0\224\191xyz" 0
            """.Trim(), m_Lua.Run("""
            local b = buffer.new():zigzag(-2):varint(1000):fixed32(1):fixed64(1):float(1.0):double(-0.5):raw("xyz")
            local s = b:result()
            b:reset()
            return dump(s) .. ' ' .. b:len()
            """));
    }

    [Fact]
    public void A_slice_reads_back_what_a_buffer_wrote()
    {
        Assert.Equal("1 0 -2 1000 4294967295 18446744073709551615 1.5 -0.25 abc xy 16 2 true 0", m_Lua.Run("""
            local b = buffer.new():tag(1, 0):zigzag(-2):varint(1000):fixed32(-1):fixed64(-1):float(1.5):double(-0.25):bytes("abc"):raw("xy")
            local s = slice.new(b:result())
            local field, wire = s:tag()
            local out = {field, wire, s:zigzag(), s:varint(), s:fixed32(), s:fixed64(), s:float(), s:double(), s:bytes(), s:raw(2)}
            local t = slice.new(buffer.new():tag(16, 2):bytes("skip me"):tag(2, 0):varint(0):result())
            local f = t:tag()
            out[#out + 1] = f
            t:skip(f, 2)
            out[#out + 1] = (t:tag())
            out[#out + 1] = tostring(t:pos() == 12)
            t:varint()
            out[#out + 1] = t:left()
            return table.concat(out, ' ')
            """));
    }

    [Fact]
    public void A_slice_takes_a_range_like_string_sub()
    {
        Assert.Equal("3 99 2 1", m_Lua.Run("""
            local s = slice.new("\0\0\3\99\0", 3, -2)
            return table.concat({s:varint(), s:varint(), s:pos() - 1, slice.new("abc", 2, 2):left()}, ' ')
            """));
    }

    [Theory]
    [InlineData("slice.new('\\128'):varint()", "pb.slice:varint: truncated varint at byte 0")]
    [InlineData("slice.new('\\5ab'):bytes()", "pb.slice:bytes: length 5 at byte 0 runs past the end of the data")]
    [InlineData("slice.new('ab'):raw(3)", "3 bytes at byte 0 run past the end of the data")]
    [InlineData("slice.new('ab'):raw(2^40)", "pb.slice:raw: 1099511627776 bytes at byte 0 run past the end of the data")]
    [InlineData("slice.new('ab'):raw(-1)", "pb.slice:raw: byte count -1 is negative")]
    [InlineData("slice.new('ab'):fixed32()", "truncated fixed32 at byte 0")]
    [InlineData("slice.new('\\0'):tag()", "invalid field number 0 at byte 0")]
    [InlineData("slice.new('\\11'):skip(1, 3)", "group 1 is not closed before the end of the data")]
    [InlineData("slice.new(''):skip(1, 4)", "cannot skip a value of wire type 4")]
    [InlineData("slice.new('a').varint(5)", "pb.slice expected as self (call methods with ':')")]
    [InlineData("buffer.new().varint(5)", "pb.buffer expected as self (call methods with ':')")]
    [InlineData("buffer.new():tag(0, 0)", "pb.buffer:tag: invalid tag: field 0, wire type 0")]
    [InlineData("buffer.new():bytes(5)", "bad argument #2 (bytes): string expected, got number")]
    [InlineData("slice.new({})", "pb.slice.new: bad argument #1 (bytes): string expected, got table")]
    public void Primitives_refuse_bad_input_with_a_clear_error(string expression, string message)
    {
        Assert.Contains(message, m_Lua.Error("local x = " + expression));
    }

    [Fact]
    public void A_failed_read_leaves_the_position_where_it_was()
    {
        Assert.Equal("false 1 5", m_Lua.Run("""
            local s = slice.new("\5\0")
            local ok = pcall(s.bytes, s)
            return tostring(ok) .. ' ' .. s:pos() .. ' ' .. s:varint()
            """));
    }

    [Fact]
    public void Collected_buffers_and_slices_release_their_bytes()
    {
        Assert.Equal("1", m_Lua.Run("""
            for i = 1, 2000 do buffer.new():raw(string.rep("x", 100)) slice.new("abc") end
            keep = buffer.new():varint(1)
            collectgarbage() collectgarbage()
            return keep:len()
            """));
        Assert.Equal(1, m_Lua.Runtime.LiveObjectCount);
    }
}
