using System.Globalization;
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>How 64-bit values reach the scripts, chosen with <c>pb.option</c>.</summary>
internal enum Int64Format
{
    /// <summary>A number where it is exact (within ±2^53), else its decimal text.</summary>
    Number,

    /// <summary>Always the decimal text.</summary>
    String,
}

/// <summary>
/// 64-bit integers on the Lua 5.1 number model, where every number is a double. Values cross
/// as numbers while a double holds them exactly and as decimal text beyond, so no bit is lost;
/// scripts may hand either form back.
/// </summary>
internal static unsafe class Int64Values
{
    /// <summary>2^53: the largest magnitude up to which every integer is a double.</summary>
    internal const long ExactLimit = 1L << 53;

    /// <summary>The format of the decode running on this thread (the VM's main thread).</summary>
    [ThreadStatic]
    internal static Int64Format t_Format;

    internal static void PushSigned(IntPtr L, long value)
    {
        if (t_Format == Int64Format.Number && value >= -ExactLimit && value <= ExactLimit) lua_pushnumber(L, value);
        else PushText(L, value.ToString(CultureInfo.InvariantCulture));
    }

    internal static void PushUnsigned(IntPtr L, ulong value)
    {
        if (t_Format == Int64Format.Number && value <= ExactLimit) lua_pushnumber(L, value);
        else PushText(L, value.ToString(CultureInfo.InvariantCulture));
    }

    private static void PushText(IntPtr L, string text)
    {
        Span<byte> bytes = stackalloc byte[24];
        int n = System.Text.Encoding.ASCII.GetBytes(text, bytes);
        PushBytes(L, bytes[..n]);
    }

    /// <summary>
    /// The 64 bits of the value at the index: a whole number (a signed value, or for unsigned
    /// fields one up to 2^64, negative numbers keeping their two's-complement bits) or a decimal
    /// text in the type's range. Null problem on success.
    /// </summary>
    internal static bool TryRead(IntPtr L, int index, bool unsigned, out ulong bits, out string problem)
    {
        bits = 0;
        problem = "";
        int type = lua_type(L, index);
        if (type == TypeNumber)
        {
            double d = lua_tonumber(L, index);
            if (d != Math.Floor(d) || double.IsInfinity(d))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"number {d} has no integer representation");
                return false;
            }
            if (d >= -9223372036854775808.0 && d < 9223372036854775808.0)
            {
                bits = unchecked((ulong)(long)d);
                return true;
            }
            if (unsigned && d >= 0 && d < 18446744073709551616.0)
            {
                bits = (ulong)d;
                return true;
            }
            problem = string.Create(CultureInfo.InvariantCulture, $"number {d} has no integer representation");
            return false;
        }
        if (type == TypeString)
        {
            var text = StringSpan(L, index);
            if (unsigned && text.Length > 0 && text[0] != (byte)'-'
                && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out bits))
            {
                return true;
            }
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed))
            {
                bits = unchecked((ulong)signed);
                return true;
            }
            problem = $"'{System.Text.Encoding.UTF8.GetString(text)}' is not a 64-bit decimal integer";
            return false;
        }
        problem = $"number or decimal string expected, got {TypeName(type)}";
        return false;
    }
}
