using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// The argument and result conventions of every script table. Numbers are read as numbers (a
/// non-number reads 0) and integer parameters take them truncated toward zero. 64-bit values cross
/// as two numbers, high word first; each result word is an unsigned 32-bit value.
/// </summary>
public static class ZTScriptArgs
{
    private const double TwoTo63 = 9223372036854775808.0;
    private const double TwoTo64 = 18446744073709551616.0;

    /// <summary>A number truncated toward zero to a signed 64-bit value, saturating; NaN gives 0.</summary>
    public static long ToInt64(double value) => LuaState.TruncateToInt64(value);

    /// <summary>
    /// A number truncated toward zero to an unsigned 64-bit value; a negative number keeps its
    /// two's-complement bits, values of 2^63 and above convert directly, saturating at 2^64 - 1.
    /// </summary>
    public static ulong ToUInt64(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value < TwoTo63) return unchecked((ulong)LuaState.TruncateToInt64(value));
        if (value >= TwoTo64) return ulong.MaxValue;
        return (ulong)value;
    }

    /// <summary>The argument as a signed 64-bit integer: the number (a double) truncated toward zero.</summary>
    public static long ToInt64Arg(this LuaState L, int index) => ToInt64(L.ToNumber(index));

    /// <summary>The argument as an unsigned 64-bit integer, as <see cref="ToUInt64"/>.</summary>
    public static ulong ToUInt64Arg(this LuaState L, int index) => ToUInt64(L.ToNumber(index));

    /// <summary>The signed value of the pair at (hiIndex, hiIndex + 1); the low word is masked to 32 bits.</summary>
    public static long ToInt64Pair(this LuaState L, int hiIndex)
    {
        long hi = L.ToInt64Arg(hiIndex);
        long lo = L.ToInt64Arg(hiIndex + 1);
        return (hi << 32) | (lo & 0xFFFFFFFFL);
    }

    /// <summary>The unsigned value of the pair at (hiIndex, hiIndex + 1); the low word is masked to 32 bits.</summary>
    public static ulong ToUInt64Pair(this LuaState L, int hiIndex)
    {
        ulong hi = L.ToUInt64Arg(hiIndex);
        ulong lo = L.ToUInt64Arg(hiIndex + 1);
        return (hi << 32) | (lo & 0xFFFFFFFFUL);
    }

    /// <summary>Pushes hi then lo, both unsigned 32-bit integers; returns 2.</summary>
    public static int PushPair(this LuaState L, ulong value)
    {
        L.PushInteger((long)(value >> 32));
        L.PushInteger((long)(value & 0xFFFFFFFFUL));
        return 2;
    }

    public static int PushPair(this LuaState L, long value) => L.PushPair(unchecked((ulong)value));

    /// <summary>Pushes a number result: integral values as Lua integers; returns 1.</summary>
    public static int PushResult(this LuaState L, double value)
    {
        L.PushNumberOrInteger(value);
        return 1;
    }

    public static int PushResult(this LuaState L, bool value)
    {
        L.PushBoolean(value);
        return 1;
    }

    /// <summary>The string argument, or "" when it is missing or no string: a device call never gets a null.</summary>
    public static string ToText(this LuaState L, int index) => L.ToString(index) ?? "";

    public static int PushResult(this LuaState L, string? value)
    {
        L.PushString(value);
        return 1;
    }
}
