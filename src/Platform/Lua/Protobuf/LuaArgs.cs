/*
 * Validates function arguments by their exact Lua type before reading them, so Lua's implicit
 * conversions between strings and numbers don't apply. The readers go through Expect, which builds
 * the error text from the argument's index and label, while Integer leaves the conversion itself
 * to Int64Values.TryRead.
 */
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>Checked reading of function arguments; a mismatch becomes a <see cref="PbException"/>.</summary>
internal static unsafe class LuaArgs
{
    /// <summary>
    /// The span points into Lua's memory, so the argument must stay on the stack while it is used;
    /// Text returns a managed copy instead.
    /// </summary>
    internal static ReadOnlySpan<byte> Bytes(IntPtr L, int index, string what)
    {
        Expect(L, index, TypeString, "string", what);
        return StringSpan(L, index);
    }

    internal static string Text(IntPtr L, int index, string what) =>
        System.Text.Encoding.UTF8.GetString(Bytes(L, index, what));

    internal static void Table(IntPtr L, int index, string what) => Expect(L, index, TypeTable, "table", what);

    /// <summary>A whole number, or (for 64-bit values beyond 2^53) its decimal text; unsigned text keeps its bits.</summary>
    internal static long Integer(IntPtr L, int index, string what)
    {
        // Strings skip the type check because TryRead parses them; other types fail here with
        // "number expected".
        if (lua_type(L, index) != TypeString)
        {
            Expect(L, index, TypeNumber, "number", what);
        }

        if (!Int64Values.TryRead(L, index, unsigned: true, out ulong bits, out string problem))
        {
            throw new PbException($"bad argument #{index} ({what}): " + (lua_type(L, index) == TypeNumber ? "number has no integer representation" : problem));
        }

        // Text above the signed range wraps: "18446744073709551615" returns -1, the same bits as
        // "-1".
        return unchecked((long)bits);
    }

    internal static double Number(IntPtr L, int index, string what)
    {
        Expect(L, index, TypeNumber, "number", what);
        return lua_tonumber(L, index);
    }

    /// <summary>
    /// Both an omitted argument (type -1) and an explicit nil (0) select the fallback.
    /// </summary>
    internal static long OptionalInteger(IntPtr L, int index, string what, long fallback) =>
        lua_type(L, index) <= TypeNil ? fallback : Integer(L, index, what);

    private static void Expect(IntPtr L, int index, int type, string expected, string what)
    {
        int actual = lua_type(L, index);
        if (actual != type)
        {
            throw new PbException($"bad argument #{index} ({what}): {expected} expected, got {TypeName(actual)}");
        }
    }
}
