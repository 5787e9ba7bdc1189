using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// Small stack helpers of the codec over the raw Lua API, which it calls directly so that a
/// decode costs one native call per pushed value. Only raw table access is used, so none of
/// these calls runs a metamethod or raises a Lua error for the values the codec passes.
/// </summary>
internal static unsafe class LuaStack
{
    internal const int TypeNil = 0;
    internal const int TypeBoolean = 1;
    internal const int TypeNumber = 3;
    internal const int TypeString = 4;
    internal const int TypeTable = 5;

    internal static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    internal static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            lua_pushlstring(L, p, (nuint)bytes.Length);
        }
    }

    /// <summary>The bytes of the string at the index; valid while that value stays on the stack.</summary>
    internal static ReadOnlySpan<byte> StringSpan(IntPtr L, int index)
    {
        nuint length;
        byte* p = lua_tolstring(L, index, &length);
        return p == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(p, checked((int)length));
    }

    /// <summary>Pushes the metatable registered under the name (given with its closing zero byte).</summary>
    internal static void PushNamedMetatable(IntPtr L, ReadOnlySpan<byte> nameWithZero)
    {
        PushBytes(L, nameWithZero[..^1]);
        lua_rawget(L, LUA_REGISTRYINDEX);
    }

    internal static string TypeName(int type) => type switch
    {
        -1 => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        2 or 7 => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        6 => "function",
        8 => "thread",
        _ => "unknown",
    };
}
