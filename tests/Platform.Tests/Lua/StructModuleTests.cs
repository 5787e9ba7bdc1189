using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Modules;

namespace Zantor.Platform.Tests.Lua;

public sealed class StructModuleTests : IDisposable
{
    private readonly LuaVM m_vm = new();

    public StructModuleTests()
    {
        StructModule.Preload(m_vm);
        Assert.True(m_vm.TryOpenModule("struct", out string error), error);
    }

    public void Dispose() => m_vm.Dispose();

    private object?[] Eval(string expression) => m_vm.Evaluate("return " + expression);

    /// <summary>The packed bytes, as hex, of struct.pack(format, args).</summary>
    [Theory]
    [InlineData("'>H', 258", "0102")]
    [InlineData("'<H', 258", "0201")]
    [InlineData("'>i', -2", "FFFFFFFE")]
    [InlineData("'>i2', 65535", "FFFF")]
    [InlineData("'b', 200", "C8")]
    [InlineData("'B', 300", "2C")]
    [InlineData("'>I', 4294967295", "FFFFFFFF")]
    [InlineData("'>I', -1", "FFFFFFFF")]
    [InlineData("'>I', 2.9", "00000002")]
    [InlineData("'>i', -2.9", "FFFFFFFE")]
    [InlineData("'>l', -1", "FFFFFFFFFFFFFFFF")]
    [InlineData("'>L', 2^63", "8000000000000000")]
    [InlineData("'>I3', 0x010203", "010203")]
    [InlineData("'>f', 1", "3F800000")]
    [InlineData("'<d', -2", "00000000000000C0")]
    [InlineData("'s', 'ab'", "616200")]
    [InlineData("'c3', 'ab'", "616200")]
    [InlineData("'c2', 'abc'", "6162")]
    [InlineData("'c0', 'xyz'", "78797A")]
    [InlineData("'>bxH', 1, 2", "01000002")]
    [InlineData("'>!4 b i', 1, 2", "0100000000000002")]
    [InlineData("'>B c0', 3, 'abc'", "03616263")]
    public void PacksTheClassicFormats(string args, string hex)
    {
        Assert.Equal(hex, Eval($"(struct.pack({args}):gsub('.', function(c) return string.format('%02X', c:byte()) end))")[0]);
    }

    [Theory]
    [InlineData("'>H', '\\1\\2'", new object?[] { 258L, 3L })]
    [InlineData("'>i', '\\255\\255\\255\\254'", new object?[] { -2L, 5L })]
    [InlineData("'>I', '\\255\\255\\255\\254'", new object?[] { 4294967294L, 5L })]
    [InlineData("'b', '\\200'", new object?[] { -56L, 2L })]
    [InlineData("'s', 'ab\\0cd'", new object?[] { "ab", 4L })]
    [InlineData("'c2', 'abcd', 3", new object?[] { "cd", 5L })]
    [InlineData("'>B c0 B', '\\3abc\\9'", new object?[] { "abc", 9L, 6L })]
    [InlineData("'>f', '\\63\\128\\0\\0'", new object?[] { 1L, 5L })]
    [InlineData("'>f', '\\63\\192\\0\\0'", new object?[] { 1.5, 5L })]
    [InlineData("'>!4 b i', '\\1\\0\\0\\0\\0\\0\\0\\2'", new object?[] { 1L, 2L, 9L })]
    public void UnpacksWithTheNextPosition(string args, object?[] expected)
    {
        Assert.Equal(expected, Eval($"struct.unpack({args})"));
    }

    [Theory]
    [InlineData("'>HHi'", 8L)]
    [InlineData("'bxd'", 10L)]
    [InlineData("'!8 b d'", 16L)]
    [InlineData("'c5 I3'", 8L)]
    public void SizeOfFixedFormats(string format, long size)
    {
        Assert.Equal(size, Eval($"struct.size({format})")[0]);
    }

    [Theory]
    [InlineData("struct.size('s')", "undefined sizes")]
    [InlineData("struct.size('c0')", "undefined sizes")]
    [InlineData("struct.pack('q', 1)", "invalid format option 'q'")]
    [InlineData("struct.pack('i9', 1)", "out of limits")]
    [InlineData("struct.pack('>H')", "number expected")]
    [InlineData("struct.unpack('>I', '\\1\\2')", "too short")]
    [InlineData("struct.unpack('c0', 'abc')", "needs a previous size")]
    [InlineData("struct.unpack('b c0', '\\255abc')", "too short")]
    public void BadFormatsAndDataRaise(string call, string message)
    {
        var results = Eval($"pcall(function() return {call} end)");

        Assert.Equal(false, results[0]);
        Assert.Contains(message, (string)results[1]!);
    }

    [Fact]
    public void ScriptsReplacingLibraryFunctionsDoNotChangeThePacking()
    {
        m_vm.DoString("tostring = function() return 'X' end table.unpack = nil table.pack = nil string.rep = nil");

        Assert.Equal(new object?[] { "12\0\0", 5L }, Eval("struct.unpack('c4', struct.pack('c4', 12))"));
    }

    [Fact]
    public void FormatsBuiltOnTheFlyKeepWorking()
    {
        Assert.Equal(new object?[] { 300L * 301 / 2 }, Eval("""
            (function()
              local total = 0
              for n = 1, 300 do total = total + #struct.pack('c' .. n, 'x') end
              return total
            end)()
            """));
    }

    [Fact]
    public void RoundTripsMixedRecords()
    {
        Assert.Equal(new object?[] { -7L, 65000L, "name", 2.5, 1234567890123L, 26L },
            Eval("struct.unpack('<h H s d l', struct.pack('<h H s d l', -7, 65000, 'name', 2.5, 1234567890123))"));
    }
}
