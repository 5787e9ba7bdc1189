/*
 * Checks the utility functions that scripts call: 64-bit arithmetic on pairs of 32-bit words,
 * conversions, varints, byte and text helpers, clocks, stored preferences and folder access. The
 * table Cases holds Lua expressions with their expected values, and FunctionGivesItsResults
 * evaluates them one by one. The other tests cover what a single expression cannot show, such as a
 * raised error, a stepped clock, a preferences file opened a second time or a folder on disk. They
 * drive the host directly and then compare what Lua reports with the state on the C# side.
 */
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

/// <summary>
/// Overflow is treated differently by each group of functions. Addition, subtraction and
/// multiplication by a whole factor wrap around, so the largest signed value times 2 gives -2.
/// CS_ValueToInt64 stops at the end of the range, so 2^63 gives the largest signed value.
/// CS_StringToInt64 raises a Lua error for that same 2^63. Keep these apart when changing a shared
/// conversion.
/// </summary>
public sealed class LuaUtilsTests : LuaHostTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the scripts are started anew every time.
    /// </summary>
    public LuaUtilsTests() => StartWith();

    /// <summary>
    /// 2^32 - 1, a word with all its bits set. The pair (Max32, Max32) reads as -1 when signed and
    /// as 2^64 - 1 when unsigned. The type is long because Lua integers arrive in C# as long.
    /// </summary>
    private const long Max32 = 4294967295;

    /// <summary>Pairs are (hi, lo); each result word is an unsigned 32-bit integer.</summary>
    public static TheoryData<string, object?[]> Cases => new()
    {
        // add and subtract, wrapping
        { "CS_Int64Add(0, 4294967295, 0, 1)", new object?[] { 1L, 0L } },
        { "CS_Int64Add(4294967295, 4294967295, 0, 1)", new object?[] { 0L, 0L } },
        { "CS_Int64Add(2147483647, 4294967295, 0, 1)", new object?[] { 2147483648L, 0L } },
        { "CS_UInt64Add(4294967295, 4294967295, 0, 2)", new object?[] { 0L, 1L } },
        { "CS_Int64Sub(0, 0, 0, 1)", new object?[] { Max32, Max32 } },
        { "CS_UInt64Sub(1, 0, 0, 1)", new object?[] { 0L, Max32 } },
        // the low word is taken as 32 bits: -1 as lo means 0xFFFFFFFF, not a smeared high word
        { "CS_Int64Add(0, -1, 0, 0)", new object?[] { 0L, Max32 } },
        { "CS_Int64Add(1, 4294967296, 0, 0)", new object?[] { 1L, 0L } },
        // whole doubles above 2^53 keep their low bits
        { "CS_Int64Add(0, 2^60 + 4096, 0, 0)", new object?[] { 0L, 4096L } },
        { "CS_ValueToInt64(2^62 + 2^20)", new object?[] { 1073741824L, 1048576L } },
        { "CS_ValueToUInt64(-2^63)", new object?[] { 2147483648L, 0L } },
        { "CS_Int64Mul(0, 1, 2^62)", new object?[] { 1073741824L, 0L } },
        { "CS_UInt64Mul(0, 3, 2^62)", new object?[] { 3221225472L, 0L } },
        // pairs carry values no double holds: 2^53 + 1 plus 1, and the largest value from its text
        { "CS_Int64ToString(CS_Int64Add(2097152, 1, 0, 1))", new object?[] { "9007199254740994" } },
        { "CS_Int64ToString(CS_Int64Add(2097152, 1, 4294967295, 4294967295))", new object?[] { "9007199254740992" } },
        { "(function() local h, l = CS_StringToInt64('9223372036854775806') return CS_Int64Add(h, l, 0, 1) end)()", new object?[] { 2147483647L, Max32 } },
        { "(function() local h, l = CS_StringToInt64('9223372036854775807') h, l = CS_Int64Add(h, l, 0, 1) return CS_Int64ToString(h, l, true) end)()", new object?[] { "-9223372036854775808" } },
        { "CS_Int64Mul(0, 10, 3.0)", new object?[] { 0L, 30L } },
        // multiplication is exact above 2^53
        { "CS_Int64Mul(2097152, 1, 3)", new object?[] { 6291456L, 3L } },
        { "CS_Int64Mul(4294967295, 4294967295, 3)", new object?[] { Max32, 4294967293L } },
        { "CS_Int64Mul(0, 10, 2.5)", new object?[] { 0L, 25L } },
        { "CS_Int64Mul(0, 10, -0.25)", new object?[] { Max32, 4294967294L } },
        { "CS_Int64Mul(2147483647, 4294967295, 2)", new object?[] { Max32, 4294967294L } },
        { "CS_UInt64Mul(2147483648, 1, 2)", new object?[] { 0L, 2L } },
        { "CS_UInt64Mul(0, 3, 0.5)", new object?[] { 0L, 1L } },
        // with a fractional factor the signed function reads -1, the unsigned one 2^64 - 1
        { "CS_Int64Mul(4294967295, 4294967295, 0.5)", new object?[] { 0L, 0L } },
        { "CS_UInt64Mul(4294967295, 4294967295, 0.5)", new object?[] { 2147483647L, Max32 } },
        // division
        { "CS_Int64Div(0, 7, 0, 2)", new object?[] { 0L, 3L } },
        { "CS_Int64Div(4294967295, 4294967289, 0, 2)", new object?[] { Max32, 4294967293L } },
        { "CS_Int64Div(0, 7, 0, 0)", new object?[] { 0L, 0L } },
        { "CS_Int64Div(2147483648, 0, 4294967295, 4294967295)", new object?[] { 2147483648L, 0L } },
        { "CS_Int64Div(0, 5, 4294967295, 4294967295)", new object?[] { Max32, 4294967291L } },
        { "CS_UInt64Div(4294967295, 4294967295, 0, 2)", new object?[] { 2147483647L, Max32 } },
        { "CS_UInt64Div(1, 0, 0, 0)", new object?[] { 0L, 0L } },
        // comparisons
        { "CS_Int64LT(4294967295, 4294967295, 0, 0)", new object?[] { true } },
        { "CS_UInt64LT(4294967295, 4294967295, 0, 0)", new object?[] { false } },
        { "CS_Int64LE(0, 5, 0, 5)", new object?[] { true } },
        { "CS_Int64LT(0, 5, 0, 5)", new object?[] { false } },
        { "CS_UInt64LE(0, 6, 0, 5)", new object?[] { false } },
        // text and numbers to pairs
        { "CS_StringToInt64('-1')", new object?[] { Max32, Max32 } },
        { "CS_StringToInt64('9223372036854775807')", new object?[] { 2147483647L, Max32 } },
        { "CS_StringToInt64('-9223372036854775808')", new object?[] { 2147483648L, 0L } },
        { "CS_StringToUInt64('18446744073709551615')", new object?[] { Max32, Max32 } },
        { "CS_StringToUInt64('9223372036854775808')", new object?[] { 2147483648L, 0L } },
        { "CS_StringToUInt64('-2')", new object?[] { Max32, 4294967294L } },
        { "CS_StringToInt64(' -7 ')", new object?[] { Max32, 4294967289L } },
        { "CS_StringToUInt64('+5')", new object?[] { 0L, 5L } },
        // a float with a whole value reads as its digits, not as "5.0"
        { "CS_StringToInt64(10 / 2)", new object?[] { 0L, 5L } },
        { "CS_StringToInt64(-2^40)", new object?[] { 4294967040L, 0L } },
        { "CS_StringToUInt64(2^32)", new object?[] { 1L, 0L } },
        { "CS_StrUInt64DivToDouble(8 / 2, 2)", new object?[] { 2L } },
        { "CS_ValueToInt64(-1.9)", new object?[] { Max32, Max32 } },
        { "CS_ValueToInt64(4294967296 * 3 + 7)", new object?[] { 3L, 7L } },
        { "CS_ValueToUInt64(-1)", new object?[] { Max32, Max32 } },
        { "CS_ValueToUInt64(2^63)", new object?[] { 2147483648L, 0L } },
        // numbers beyond the range saturate at its ends; NaN reads 0
        { "CS_ValueToInt64(2^63)", new object?[] { 2147483647L, Max32 } },
        { "CS_ValueToInt64(-2^63)", new object?[] { 2147483648L, 0L } },
        { "CS_ValueToInt64(-2^70)", new object?[] { 2147483648L, 0L } },
        { "CS_ValueToUInt64(2^64)", new object?[] { Max32, Max32 } },
        { "CS_ValueToUInt64(2^64 - 2^11)", new object?[] { Max32, 4294965248L } },
        { "CS_ValueToInt64(0/0)", new object?[] { 0L, 0L } },
        // varints
        { "CS_Varint64ToProtoCompress(0, 300, false):byte(1, -1)", new object?[] { 0xACL, 0x02L } },
        { "CS_Varint64ToProtoCompress(4294967295, 4294967295, true):byte(1, -1)", new object?[] { 1L } },
        { "#CS_Varint64ToProtoCompress(0, 127, false)", new object?[] { 1L } },
        { "#CS_Varint64ToProtoCompress(2147483648, 0, false)", new object?[] { 10L } },
        { "CS_ProtoCompressToVarint64('\\xAC\\x02', false)", new object?[] { 0L, 300L, 2L } },
        { "CS_ProtoCompressToVarint64('\\x01\\xFF', true)", new object?[] { Max32, Max32, 1L } },
        { "select('#', CS_ProtoCompressToVarint64(string.rep('\\xFF', 10) .. '\\x01', false))", new object?[] { 0L } },
        // percent, text forms
        { "CS_Int64GetPercent(0, 200, 0, 50, true)", new object?[] { 0.25 } },
        { "CS_Int64GetPercent(0, 200, 0, 0, true)", new object?[] { 0L } },
        { "CS_Int64GetPercent(0, 0, 0, 1, false) == math.huge", new object?[] { true } },
        // single precision, and the flag picks the signed or the unsigned reading of the words
        { "CS_Int64GetPercent(0, 3, 0, 1, true)", new object?[] { (double)(1f / 3f) } },
        { "CS_Int64GetPercent(4294967295, 4294967294, 0, 1, true)", new object?[] { -0.5 } },
        { "CS_Int64GetPercent(4294967295, 4294967294, 0, 1, false)", new object?[] { (double)(1f / 18446744073709551614f) } },
        { "CS_Int64ToString(4294967295, 4294967295, true)", new object?[] { "-1" } },
        { "CS_Int64ToString(4294967295, 4294967295, false)", new object?[] { "18446744073709551615" } },
        // decoded as UTF-8: a stray byte becomes U+FFFD (EF BF BD), a valid sequence stays as it is
        { "CS_Int64ToProtoString(0, 0x80):byte(1, -1)", new object?[] { 0xEFL, 0xBFL, 0xBDL, 0L, 0L, 0L, 0L, 0L, 0L, 0L } },
        { "CS_UInt64ToProtoString(0xC3A9FF00, 0x01020304):byte(1, -1)", new object?[] { 4L, 3L, 2L, 1L, 0L, 0xEFL, 0xBFL, 0xBDL, 0xEFL, 0xBFL, 0xBDL, 0xEFL, 0xBFL, 0xBDL } },
        { "CS_Int64ToProtoString(0x64636261, 0x41A9C300)", new object?[] { "\0\u00E9A" + "abcd" } },
        // strings and bytes
        { "CS_StringReplace('a.b.c', '.', '::')", new object?[] { "a::b::c" } },
        { "CS_StringReplace('AaA', 'a', 'x')", new object?[] { "AxA" } },
        { "CS_StringReplace('abc', '', 'x')", new object?[] { "abc" } },
        { "CS_StringReplace('aaa', 'aa', 'b')", new object?[] { "ba" } },
        { "CS_StringReplace('h\\u{E9}llo w\\u{F6}rld', '\\u{F6}', 'o')", new object?[] { "h\u00E9llo world" } },
        { "CS_StringReplace(10.5, '.', ',')", new object?[] { "10,5" } },
        { "CS_StringReplace(nil, 'a', 'b')", new object?[] { "" } },
        // bytes that are no UTF-8 are kept, not turned into replacement characters
        { "CS_StringReplace('\\xFF-a\\0', 'a', 'b'):byte(1, -1)", new object?[] { 0xFFL, 0x2DL, 0x62L, 0L } },
        { "CS_StrUInt64DivToDouble('18446744073709551615', 0)", new object?[] { 18446744073709551615.0 } },
        { "CS_StrUInt64DivToDouble('10', 4)", new object?[] { 2.5 } },
        { "CS_StrUInt64DivToDouble(' 10 ', 4)", new object?[] { 2.5 } },
        { "CS_StrUInt64DivToDouble('10', 0.1)", new object?[] { 10 / (double)0.1f } },
        { "CS_UnpackFloat(0x3F, 0x80, 0, 0)", new object?[] { 1L } },
        { "CS_UnpackFloat(0xC0, 0x20, 0, 256)", new object?[] { -2.5 } },
        { "CS_UnpackFloat(0x13F, 0x80, 0, 0)", new object?[] { 1L } },
        { "CS_UnpackFloat(0x3F, 0x80, 0, 2^52 + 1)", new object?[] { (double)BitConverter.UInt32BitsToSingle(0x3F800001) } },
        { "CS_UnpackFloat(-193, 0x80, 0, 0)", new object?[] { 1L } },
        // words of any Lua type: a non-number reads 0, a numeric string its number, a negative hi keeps its bits
        { "CS_Int64Add({}, true, 0, 1)", new object?[] { 0L, 1L } },
        { "CS_Int64Add('1', '4294967295', nil, 1)", new object?[] { 2L, 0L } },
        { "CS_UInt64Add(-1, 0, 0, 0)", new object?[] { Max32, 0L } },
        { "CS_Int64Add(4294967296, 5, 0, 0)", new object?[] { 0L, 5L } },
        { "CS_Int64LT(0, 1.9, 0, 1)", new object?[] { false } },
        { "CS_UInt64LT(0, 0, 4294967295, 4294967295)", new object?[] { true } },
        { "CS_Int64LE(2147483648, 0, 2147483647, 4294967295)", new object?[] { true } },
        { "CS_UInt64LE(2147483648, 0, 2147483647, 4294967295)", new object?[] { false } },
        { "CS_Int64Mul(2147483648, 0, -1)", new object?[] { 2147483648L, 0L } },
        { "CS_Int64Mul(0, 10, '2.5')", new object?[] { 0L, 25L } },
        { "CS_Int64Mul(0, 10, math.huge)", new object?[] { 0L, 0L } },
        { "CS_Int64Mul(0, 10, nil)", new object?[] { 0L, 0L } },
        { "CS_UInt64Mul(0, 1, 2^63)", new object?[] { 2147483648L, 0L } },
        { "CS_UInt64Div(4294967295, 4294967295, 4294967295, 4294967295)", new object?[] { 0L, 1L } },
        { "CS_Int64Div(2147483648, 0, 0, 2)", new object?[] { 3221225472L, 0L } },
        { "CS_Int64Div(4294967295, 4294967289, 4294967295, 4294967294)", new object?[] { 0L, 3L } },
        { "CS_Int64Sub(2147483648, 0, 0, 1)", new object?[] { 2147483647L, Max32 } },
        { "CS_UInt64Sub(0, 0, 4294967295, 4294967295)", new object?[] { 0L, 1L } },
        { "tostring(select(2, CS_Int64Add(0, 1, 0, 1)))", new object?[] { "2" } },
        // varints at the 64-bit ends, bytes after the varint, non-canonical forms
        { "#CS_Varint64ToProtoCompress(2147483648, 0, true)", new object?[] { 10L } },
        { "CS_Varint64ToProtoCompress(2147483647, 4294967295, true):byte(1, 2)", new object?[] { 0xFEL, 0xFFL } },
        { "CS_Varint64ToProtoCompress(0, 1, 0):byte(1, -1)", new object?[] { 2L } },
        { "CS_Varint64ToProtoCompress(0, 0, false):byte(1, -1)", new object?[] { 0L } },
        { "CS_ProtoCompressToVarint64(string.rep('\\xFF', 9) .. '\\x01', false)", new object?[] { Max32, Max32, 10L } },
        { "CS_ProtoCompressToVarint64(string.rep('\\xFF', 9) .. '\\x01', true)", new object?[] { 2147483648L, 0L, 10L } },
        { "CS_ProtoCompressToVarint64('\\x00\\xFF', false)", new object?[] { 0L, 0L, 1L } },
        { "CS_ProtoCompressToVarint64('\\x80\\x00', false)", new object?[] { 0L, 0L, 2L } },
        { "CS_ProtoCompressToVarint64('\\x03', true)", new object?[] { Max32, 4294967294L, 1L } },
        // a number is read as its text, as any string argument
        { "CS_ProtoCompressToVarint64(1, false)", new object?[] { 0L, 49L, 1L } },
        // text forms and percent
        { "CS_Int64ToString(2147483648, 0)", new object?[] { "9223372036854775808" } },
        { "CS_Int64ToString(2147483648, 0, true)", new object?[] { "-9223372036854775808" } },
        { "CS_Int64ToString(0, 0, 0)", new object?[] { "0" } },
        { "#CS_Int64ToProtoString(0, 0), CS_Int64ToProtoString(0, 0) == string.rep('\\0', 8)", new object?[] { 8L, true } },
        { "CS_UInt64ToProtoString(4294967295, 4294967295) == string.rep('\\u{FFFD}', 8)", new object?[] { true } },
        { "CS_Int64GetPercent(0, 0, 0, 0, true)", new object?[] { 0L } },
        { "CS_Int64GetPercent(0, 0, 4294967295, 4294967295, true) == -math.huge", new object?[] { true } },
        { "CS_Int64GetPercent(0, 1, 0, 2)", new object?[] { 2L } },
        // conversions at the edges
        { "CS_StringToInt64('-9223372036854775808')", new object?[] { 2147483648L, 0L } },
        { "CS_StringToInt64(-2^63)", new object?[] { 2147483648L, 0L } },
        { "CS_StringToUInt64(2^63)", new object?[] { 2147483648L, 0L } },
        { "CS_StringToUInt64(2^64 - 2^11)", new object?[] { Max32, 4294965248L } },
        { "CS_StrUInt64DivToDouble(2^63, 2^62)", new object?[] { 2L } },
        { "CS_StrUInt64DivToDouble('10', 1e-50)", new object?[] { 10L } },
        { "CS_StrUInt64DivToDouble('10', 1e40)", new object?[] { 0L } },
        { "CS_StrUInt64DivToDouble('10', -4)", new object?[] { -2.5 } },
        { "CS_StrUInt64DivToDouble('0', 0)", new object?[] { 0L } },
        { "CS_ValueToUInt64('-1')", new object?[] { Max32, Max32 } },
        { "CS_ValueToInt64(nil)", new object?[] { 0L, 0L } },
        { "CS_ValueToInt64(2^63)", new object?[] { 2147483647L, Max32 } },
        // floats from bytes: the sign of zero, infinities and NaN survive
        { "1 / CS_UnpackFloat(0x80, 0, 0, 0) == -math.huge", new object?[] { true } },
        { "CS_UnpackFloat(0x7F, 0x80, 0, 0) == math.huge", new object?[] { true } },
        { "CS_UnpackFloat(0x7F, 0xC0, 0, 0) ~= CS_UnpackFloat(0x7F, 0xC0, 0, 0)", new object?[] { true } },
        { "CS_UnpackFloat('63', 128.9, nil, {})", new object?[] { 1L } },
        { "CS_UnpackFloat(0x3F, 0xC0, 0, 0)", new object?[] { 1.5 } },
        { "CS_UnpackFloat(0x3F, 0x80, 2^63, 2^70 + 2^62)", new object?[] { 1L } },
        { "CS_UnpackFloat(0x3F, 0x80, -2^63, 0x101 + 0.5)", new object?[] { (double)BitConverter.UInt32BitsToSingle(0x3F800001) } },
        { "CS_UnpackFloat(0x3F, 0x80, 0, -255.5)", new object?[] { (double)BitConverter.UInt32BitsToSingle(0x3F800001) } },
        { "CS_UnpackFloat(0x3F, 0x80, math.huge, 0/0)", new object?[] { 1L } },
        // bytes with NUL and high bytes
        { "CS_StringReplace('a\\0b\\0c', '\\0', '\\xFF\\0') == 'a\\xFF\\0b\\xFF\\0c'", new object?[] { true } },
        { "CS_StringReplace('', 'a', 'b')", new object?[] { "" } },
        { "CS_StringReplace('abc', 'abc', '')", new object?[] { "" } },
        { "CS_StringReplace('abc', nil, 'x')", new object?[] { "abc" } },
        { "CS_StringReplace('abc', 'b', nil)", new object?[] { "ac" } },
        { "CS_StringReplace(12, 1, 3)", new object?[] { "32" } },
        // fixed answers
        { "CS_GetPingAckTime()", new object?[] { null } },
        { "select('#', CS_GetPingAckTime())", new object?[] { 1L } },
        { "CS_GetMachineDesc()", new object?[] { "abc" } },
        { "tostring(CS_GetPlatform()), CS_GetPlatform()", new object?[] { "0", 0L } },
        { "select('#', CS_SetUIMode(3)), select('#', CS_PlayFullScreenMovie('intro'))", new object?[] { 0L, 0L } },
        { "CS_GetLocalPrefs('never stored')", new object?[] { "" } },
    };

    /// <summary>
    /// A pair stands for hi * 2^32 + lo. In CS_Int64Add(0, 4294967295, 0, 1) the low words add up
    /// to 2^32, so lo becomes 0 and the carry makes hi 1. CS_Int64Div(4294967295, 4294967289, 0, 2)
    /// is -7 / 2 and must give -3, the pair (4294967295, 4294967293), so signed division cuts
    /// toward zero. Dividing a pair by zero gives (0, 0) and raises nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void FunctionGivesItsResults(string call, object?[] expected)
    {
        // The whole list of returned values is compared, so their number counts too. Decoding a
        // varint returns hi, lo and the count of bytes read: for AC 02 the low seven bits give 44
        // + 2 * 128 = 300, read from 2 bytes. A whole result is expected as a long even from a
        // function that yields floats, so CS_UnpackFloat(0x3F, 0x80, 0, 0) is 1L while other bytes
        // give 1.5.
        Assert.Equal(expected, EvalAll(call));
    }

    /// <summary>
    /// Refused are text that is not a plain decimal integer, values outside the target range,
    /// arguments that hold no bytes to decode, and time scales that are negative, NaN or too large
    /// for a float. A varint raises when its bytes end while the last one still announces another.
    /// That differs from ten such bytes followed by more, which Cases expects to return no values
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("CS_StringToInt64('12x')")]
    [InlineData("CS_StringToInt64('9223372036854775808')")]
    [InlineData("CS_StringToInt64('')")]
    [InlineData("CS_StringToUInt64('18446744073709551616')")]
    [InlineData("CS_StringToUInt64('1.5')")]
    [InlineData("CS_StringToInt64(1.5)")]
    [InlineData("CS_StringToInt64(2^63)")]
    [InlineData("CS_StrUInt64DivToDouble('-1', 2)")]
    [InlineData("CS_ProtoCompressToVarint64('\\x80\\x80', false)")]
    [InlineData("CS_ProtoCompressToVarint64('', false)")]
    [InlineData("CS_ProtoCompressToVarint64(nil, false)")]
    [InlineData("CS_ProtoCompressToVarint64({}, false)")]
    [InlineData("CS_ProtoCompressToVarint64('\\xFF\\xFF\\xFF\\xFF\\xFF\\xFF\\xFF\\xFF\\xFF', true)")]
    [InlineData("CS_SetTimeScale(-1)")]
    [InlineData("CS_SetTimeScale(0/0)")]
    [InlineData("CS_SetTimeScale(1e40)")]
    public void BadInputRaisesALuaError(string call)
    {
        // pcall turns the error into ordinary values: false first, then the message. The call sits
        // inside a function so that it runs under pcall and not before it.
        var results = EvalAll("pcall(function() return " + call + " end)");

        Assert.Equal(false, results[0]);
        // The message has to open with the function's name, with no script position in front of
        // it.
        Assert.StartsWith("CS_", (string)results[1]!);
    }

    [Fact]
    public void ErrorsQuoteTheTextAsGivenAndTheNextCallWorks()
    {
        // The text is full of format signs. If it were ever used as a format string, %s and %d
        // would be taken as placeholders and %% would shrink to one sign, so the expected message
        // repeats it unchanged.
        var failed = EvalAll("pcall(CS_StringToInt64, '%s%d%%')");
        var next = EvalAll("CS_StringToInt64('12')");

        Assert.Equal(new object?[] { false, "CS_StringToInt64: '%s%d%%' is not a signed 64-bit decimal integer" }, failed);
        Assert.Equal(new object?[] { 0L, 12L }, next);
        // Neither the failed call nor the good one after it may leave values on the Lua stack.
        Assert.Equal(0, VM.State.Top);
    }

    /// <summary>
    /// The pairs cover zero, values of one and two bytes, -1, the smallest signed value
    /// (2147483648, 0), the largest (2147483647, Max32), and one with both words in ordinary use.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(0L, 1L)]
    [InlineData(0L, 300L)]
    [InlineData(Max32, Max32)]
    [InlineData(2147483648L, 0L)]
    [InlineData(2147483647L, Max32)]
    [InlineData(123456789L, 987654321L)]
    public void VarintRoundTrips(long hi, long lo)
    {
        // Both forms are tried on the same pair, since zigzag changes the bytes but must give back
        // the same words.
        foreach (bool zigzag in new[] { false, true })
        {
            string z = zigzag ? "true" : "false";
            // Extra text follows the varint, so the decoder has to find the end by itself and must
            // not count those four bytes.
            var results = EvalAll($"CS_ProtoCompressToVarint64(CS_Varint64ToProtoCompress({hi}, {lo}, {z}) .. 'tail', {z})");

            Assert.Equal(new object?[] { hi, lo }, results[..2]);
            // The expected count comes from the encoder because it depends on the form: the pair
            // for -1 takes 10 bytes plain and 1 byte with zigzag.
            Assert.Equal(EvalAll($"#CS_Varint64ToProtoCompress({hi}, {lo}, {z})")[0], results[2]);
        }
    }

    [Fact]
    public void ZigzagKeepsSmallNegativeNumbersShort()
    {
        // Zigzag turns n into 2n, and a negative n into -2n - 1. So -1 becomes 1 and fits one
        // byte, -2 becomes 3, and 64 becomes 128, which needs a second byte because each byte
        // carries seven bits.
        Assert.Equal(new object?[] { 1L, 3L, 2L }, EvalAll(
            "#CS_Varint64ToProtoCompress(4294967295, 4294967295, true), CS_Varint64ToProtoCompress(4294967295, 4294967294, true):byte(1), #CS_Varint64ToProtoCompress(0, 64, true)"));
    }

    [Fact]
    public void PairOfMinusOneReadsBackAsMinusOne()
    {
        // The pair is kept in locals and passed on, which shows that words handed out by one
        // function are accepted by another. These are statements with their own return, so they go
        // to VM.Evaluate as a chunk.
        Assert.Equal(new object?[] { "-1", Max32, Max32 }, VM.Evaluate("local hi, lo = CS_ValueToInt64(-1) return CS_Int64ToString(hi, lo, true), hi, lo"));
    }

    [Fact]
    public void ClocksFollowTheEngine()
    {
        // Game time runs at half speed, so each clock shows which one it reads.
        Host.Clock.TimeScale = 0.5f;
        Host.Step(0.25f);
        Host.Step(0.25f);
        // Real time moves on without a frame. That gives 0.25 + 0.25 + 0.125 = 0.625 seconds of
        // real time, but only 0.5 * 0.5 = 0.25 of game time and a frame count of 2, so no two
        // clocks agree by chance.
        Host.PassRealTime(0.125);

        // The system's millisecond counter is read on both sides of the call, so the ticks must
        // lie between the two readings and no tolerance is needed.
        long before = Environment.TickCount;
        var results = EvalAll("CS_GetTimeTime(), CS_GetTime(), CS_GetFrameCount(), CS_GetTimeTicks() % 1, CS_GetTimeTicks()");
        long after = Environment.TickCount;

        // Convert accepts a long as well as a double, so the check does not depend on how Lua
        // hands the number over.
        Assert.Equal(0.25, Convert.ToDouble(results[0]), 4);
        Assert.Equal(0.625, Convert.ToDouble(results[1]), 4);
        Assert.Equal(2L, results[2]);
        // A remainder of 0 shows that the ticks are a whole number.
        Assert.Equal(0L, results[3]);
        Assert.InRange((long)results[4]!, before, after);
    }

    [Fact]
    public void TimeScaleIsSetAndRead()
    {
        VM.DoString("CS_SetTimeScale(0.5)");
        // One real second at half speed is half a second of game time, which is why both values
        // read below are 0.5.
        Host.Step(1f);

        Assert.Equal(0.5f, Host.Clock.TimeScale);
        Assert.Equal(new object?[] { 0.5, 0.5 }, EvalAll("CS_GetTimeScale(), CS_GetTimeTime()"));
    }

    [Fact]
    public void PreferencesSurviveARestart()
    {
        VM.DoString("CS_SetLocalPrefs('name', 'zed \\u{E9}')");

        // Nothing saves or closes the preferences before this second opening, so CS_SetLocalPrefs
        // must have written the value to disk by the time it returned.
        var reopened = Zantor.Platform.Storage.Preferences.Open(Host.Engine.Preferences.FilePath);

        Assert.Equal("zed é", reopened.GetString("name"));
        Assert.Equal("zed é", Eval("CS_GetLocalPrefs('name')"));
    }

    /// <summary>
    /// Frame by frame: in the first, update sets the scale to 0 and unscaled becomes 1. In the
    /// second and third, update is not called while unscaled goes on to 3, where it sets the scale
    /// back to 1. In the fourth, update runs again, leaving updates at 2 and unscaled at 4. If the
    /// unscaled tick also stopped with game time, nothing could end the pause.
    /// </summary>
    [Fact]
    public void ScriptThatStopsGameTimeFromItsUpdateRestartsItFromTheUnscaledTick()
    {
        // The scripts' own pause: the update stops game time, the unscaled tick later resumes it.
        VM.DoString(@"
            updates, unscaled = 0, 0
            GameClient.update = function() updates = updates + 1 if updates == 1 then CS_SetTimeScale(0) end end
            TimerManager = { updateUnscale = function() unscaled = unscaled + 1 if unscaled == 3 then CS_SetTimeScale(1) end end }");
        // Set after the chunk, when TimerManager.updateUnscale exists to be called.
        Lua.UpdateUnscale = true;

        Frame(0.05f);
        // Taken after the frame in which the pause began, as the value game time has to keep.
        float pausedAt = Convert.ToSingle(Eval("CS_GetTimeTime()"));
        for (int i = 0; i < 2; i++) Frame(0.05f);
        var paused = EvalAll("updates, unscaled, CS_GetTimeScale(), CS_GetTimeTime()");
        Frame(0.05f);

        Assert.Equal(new object?[] { 1L, 3L, 1L }, paused[..3]);
        // The scale is already 1 again at this point, but it was restored during the third frame,
        // so game time has not moved yet.
        Assert.Equal(pausedAt, Convert.ToSingle(paused[3]));
        Assert.Equal(new object?[] { 2L, 4L }, EvalAll("updates, unscaled"));
    }

    [Fact]
    public void PreferencesKeepBinaryTextAndTheLastValueSet()
    {
        // Set twice across two chunks, as a script saving its settings on two frames does.
        VM.DoString("CS_SetLocalPrefs('k', 'first') CS_SetLocalPrefs(5, 'a\\0b\\n\\u{E9}\\\"')");
        // The second value for k must replace the first, and a nil value is stored as empty text.
        VM.DoString("CS_SetLocalPrefs('k', 'second') CS_SetLocalPrefs('empty', nil)");

        var reopened = Zantor.Platform.Storage.Preferences.Open(Host.Engine.Preferences.FilePath);
        // The key 5 was given as a number and is read both as '5' and as 5, since a number used as
        // a key counts as its text. The value holds a NUL, a line break and a quote, which must
        // survive storage.
        var read = EvalAll("CS_GetLocalPrefs('k'), CS_GetLocalPrefs('5') == 'a\\0b\\n\\u{E9}\\\"', CS_GetLocalPrefs(5) == CS_GetLocalPrefs('5'), CS_GetLocalPrefs('empty'), CS_GetLocalPrefs(nil)");

        Assert.Equal(new object?[] { "second", true, true, "", "" }, read);
        Assert.Equal("second", reopened.GetString("k"));
        Assert.Equal("a\0b\n\u00E9\"", reopened.GetString("5"));
        // A key that was never stored also reads as empty text, so only HasKey can show that this
        // one was kept.
        Assert.True(reopened.HasKey("empty"));
    }

    [Fact]
    public void FolderAndFileTestsTellTheKindsApart()
    {
        Folder.Write("tempdata/kind/f.txt", "x");

        // Each path is asked about as the wrong kind first and then as the right one, so a test
        // for mere existence would fail.
        var tests = EvalAll("CS_IsDirExist('tempdata/kind/f.txt'), CS_IsFileExist('tempdata/kind'), CS_IsDirExist('tempdata/kind'), CS_IsFileExist('tempdata/kind/f.txt')");
        // Making a folder where a file stands, or twice, and deleting a file as a folder, fail quietly.
        var actions = EvalAll("pcall(CS_CreateDir, 'tempdata/kind/f.txt'), pcall(CS_CreateDir, 'tempdata/kind'), pcall(CS_DeleteDir, 'tempdata/kind/f.txt')");
        // Both must still be there: the refused calls may not replace the file with a folder or
        // delete it.
        var after = EvalAll("CS_IsFileExist('tempdata/kind/f.txt'), CS_IsDirExist('tempdata/kind')");

        Assert.Equal(new object?[] { false, false, true, true }, tests);
        // Lua cuts every pcall but the last to one value. Getting exactly three values therefore
        // also shows that CS_DeleteDir returns nothing.
        Assert.Equal(new object?[] { true, true, true }, actions);
        Assert.Equal(new object?[] { true, true }, after);
    }

    [Fact]
    public void TimeScaleZeroHoldsGameTimeOverFramesWhileRealTimeRuns()
    {
        // The scale is passed as text, which is accepted as its number.
        VM.DoString("CS_SetTimeScale('0')");
        Host.Step(0.5f);
        Host.Step(0.5f);
        // Two frames of 0.5 add up to one second of real time; comparing with 0.9 leaves room for
        // rounding.
        var stopped = EvalAll("CS_GetTimeScale(), CS_GetTimeTime(), CS_GetTime() > 0.9, CS_GetFrameCount()");
        VM.DoString("CS_SetTimeScale(2)");
        // A quarter of a second at double speed adds 0.5 to a game time that stood at 0.
        Host.Step(0.25f);

        Assert.Equal(new object?[] { 0L, 0L, true, 2L }, stopped);
        Assert.Equal(new object?[] { 2L, 0.5 }, EvalAll("CS_GetTimeScale(), CS_GetTimeTime()"));
    }

    [Fact]
    public void FoldersAreMadeTestedAndDeletedInsideTheGameFolder()
    {
        // The path is joined to tempdata below with nothing in between, so it has to end in a
        // separator.
        string writable = Zantor.Client.Core.PlatformHelper.Instance.GetWritablePath("");

        // Both missing levels are made by a single call.
        VM.DoString("CS_CreateDir('tempdata/a/b')");
        Folder.Write("tempdata/a/b/f.txt", "x");
        // The third test gives the full path of the folder, so rooted paths inside the game folder
        // are accepted as well as relative ones. The long brackets keep Lua from reading
        // backslashes in it as escapes.
        var before = EvalAll($"CS_IsDirExist('tempdata/a/b'), CS_IsFileExist('tempdata/a/b/f.txt'), CS_IsDirExist([[{writable}tempdata/a]])");
        // The folder still holds b and a file, so deleting has to take the contents along.
        VM.DoString("CS_DeleteDir('tempdata/a')");
        var after = EvalAll("CS_IsDirExist('tempdata/a'), CS_IsFileExist('tempdata/a/b/f.txt')");

        Assert.Equal(new object?[] { true, true, true }, before);
        Assert.Equal(new object?[] { false, false }, after);
    }

    /// <summary>
    /// After a refusal the two tests answer false, while the two actions return nothing, which the
    /// local in the chunk turns into nil. The mark {outside} is replaced at run time because
    /// attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("CS_IsDirExist('/etc')", false)]
    [InlineData("CS_IsFileExist('/etc/passwd')", false)]
    [InlineData("CS_IsFileExist('../../etc/passwd')", false)]
    [InlineData("CS_CreateDir('tempdata/../../escape')", null)]
    [InlineData("CS_DeleteDir('{outside}')", null)]
    public void A_path_outside_the_game_folder_is_refused_with_one_error_and_the_script_goes_on(string call, bool? answer)
    {
        // Beside the game folder, in its private parent: a failed run leaves nothing that later runs see.
        string outside = Path.Combine(Folder.Parent, "outside");
        // The folder must really exist, or its survival below would prove nothing about
        // CS_DeleteDir.
        Directory.CreateDirectory(outside);

        // Unguarded, and the chunk goes on past the call.
        var results = EvalAll("(function() local r = " + call.Replace("{outside}", outside) + " return r, 'went on' end)()");

        Assert.Equal(new object?[] { answer, "went on" }, results);
        // Assert.Single fails on no entry as well as on several, so a refusal is logged exactly
        // once.
        Assert.Contains("path not allowed", Assert.Single(Log.Errors));
        Assert.True(Directory.Exists(outside));
        // From the game folder, tempdata/../../escape leads to its parent, which is where a folder
        // would appear if the climb were allowed.
        Assert.False(Directory.Exists(Path.Combine(Folder.Parent, "escape")));
    }

    [Fact]
    public void NoPathNamesNothing()
    {
        string writable = Zantor.Client.Core.PlatformHelper.Instance.GetWritablePath("");
        // With the root in place, an empty path that was simply joined to it would name a real
        // folder: the tests would answer true and CS_DeleteDir would have something to delete.
        Directory.CreateDirectory(writable);

        // A missing argument, nil and empty text must all count as no path.
        var tests = EvalAll("CS_IsDirExist(), CS_IsDirExist(''), CS_IsFileExist(nil), CS_IsFileExist('')");
        var actions = EvalAll("pcall(CS_CreateDir), pcall(CS_CreateDir, ''), pcall(CS_DeleteDir), pcall(CS_DeleteDir, '')");

        Assert.Equal(new object?[] { false, false, false, false }, tests);
        Assert.Equal(new object?[] { true, true, true, true }, actions);
        // The root outlives both delete calls, which is the loss this test guards against.
        Assert.True(Directory.Exists(writable));
    }

    [Fact]
    public void A_rooted_path_that_climbs_out_of_the_roots_is_refused()
    {
        string writable = Zantor.Client.Core.PlatformHelper.Instance.GetWritablePath("");

        // The text begins with the writable root, so comparing beginnings alone would let it pass.
        // The dots have to be resolved before the path is judged.
        Assert.Equal(false, Eval($"CS_IsDirExist([[{writable}..]])"));
        Assert.Contains("CS_IsDirExist: path not allowed", Assert.Single(Log.Errors));
    }

    [Fact]
    public void FunctionsAreRegisteredUnderTheirOwnNames()
    {
        // The names are spelled out here and not taken from the registration, so a function that
        // is renamed or dropped makes the test fail.
        var names = new[]
        {
            "CS_Int64Add", "CS_UInt64Add", "CS_Int64Sub", "CS_UInt64Sub", "CS_Int64Mul", "CS_UInt64Mul", "CS_Int64Div",
            "CS_UInt64Div", "CS_Int64LT", "CS_UInt64LT", "CS_Int64LE", "CS_UInt64LE", "CS_StringToInt64", "CS_StringToUInt64",
            "CS_ValueToInt64", "CS_ValueToUInt64", "CS_Varint64ToProtoCompress", "CS_ProtoCompressToVarint64", "CS_GetTimeTime",
            "CS_GetTime", "CS_GetFrameCount", "CS_GetPingAckTime", "CS_GetTimeTicks", "CS_GetMachineDesc", "CS_GetPlatform",
            "CS_Int64GetPercent", "CS_Int64ToString", "CS_Int64ToProtoString", "CS_UInt64ToProtoString", "CS_IsDirExist",
            "CS_CreateDir", "CS_DeleteDir", "CS_IsFileExist", "CS_StringReplace", "CS_StrUInt64DivToDouble", "CS_UnpackFloat",
            "CS_SetUIMode", "CS_SetLocalPrefs", "CS_GetLocalPrefs", "CS_PlayFullScreenMovie", "CS_SetTimeScale", "CS_GetTimeScale",
        };

        // An unregistered name is a nil global, for which type gives 'nil' instead of raising.
        foreach (string name in names) Assert.Equal("function", Eval($"type({name})"));
        Assert.Equal(0, VM.State.Top);
    }
}
