/*
 * Binds the native Lua library and adds small helpers for popping, byte strings, metatable lookup
 * and type names. Every call works on the stack of the state passed as L: pushes raise the top,
 * and the caller must restore the balance, usually with Pop. Positive indexes count from the
 * bottom and negative ones from the top, so a negative index refers to another slot after each
 * push.
 */
using System.Runtime.InteropServices;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// Direct imports of the few Lua C API calls the codec makes per field. They bypass the
/// wrapper object so that a decode costs one native call per pushed value and nothing else.
/// None of these raise Lua errors for the arguments the codec passes (raw access, checked types).
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index that reaches the registry table instead of a stack slot. Lua derives it from
    /// the stack limit it was built with, so it must match the native library.
    /// </summary>
    internal const int RegistryIndex = -1001000;
    internal const int TypeNil = 0;
    internal const int TypeBoolean = 1;
    internal const int TypeLightUserData = 2;
    internal const int TypeNumber = 3;
    internal const int TypeString = 4;
    internal const int TypeTable = 5;

    [LibraryImport(Library)] internal static partial int lua_gettop(IntPtr L);
    [LibraryImport(Library)] internal static partial void lua_settop(IntPtr L, int index);
    /// <summary>
    /// Returns 0 when the stack cannot grow by n slots; pushing beyond the reserved space corrupts
    /// memory, so deep nesting needs this call first.
    /// </summary>
    [LibraryImport(Library)] internal static partial int lua_checkstack(IntPtr L, int n);
    /// <summary>
    /// Turns a relative index into one that stays valid while more values are pushed.
    /// </summary>
    [LibraryImport(Library)] internal static partial int lua_absindex(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial int lua_type(IntPtr L, int index);
    /// <summary>
    /// Tests the integer subtype, so the float 3.0 gives 0 although its value is whole.
    /// </summary>
    [LibraryImport(Library)] internal static partial int lua_isinteger(IntPtr L, int index);
    /// <summary>
    /// Also converts whole floats and numeric strings. A failed conversion returns 0, which only
    /// isNumber tells apart from a real zero; the pointer may be null.
    /// </summary>
    [LibraryImport(Library)] internal static partial long lua_tointegerx(IntPtr L, int index, int* isNumber);
    [LibraryImport(Library)] internal static partial double lua_tonumberx(IntPtr L, int index, int* isNumber);
    [LibraryImport(Library)] internal static partial int lua_toboolean(IntPtr L, int index);
    /// <summary>
    /// Converts a number in place to a string, which confuses lua_next when the slot holds the
    /// current key; check lua_type first.
    /// </summary>
    [LibraryImport(Library)] internal static partial byte* lua_tolstring(IntPtr L, int index, nuint* length);
    [LibraryImport(Library)] internal static partial IntPtr lua_touserdata(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial ulong lua_rawlen(IntPtr L, int index);

    [LibraryImport(Library)] internal static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Library)] internal static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Library)] internal static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Library)] internal static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Library)] internal static partial byte* lua_pushlstring(IntPtr L, byte* s, nuint length);
    [LibraryImport(Library)] internal static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [LibraryImport(Library)] internal static partial void lua_pushvalue(IntPtr L, int index);

    /// <summary>
    /// Both counts only preallocate space; the table can still grow beyond them.
    /// </summary>
    [LibraryImport(Library)] internal static partial void lua_createtable(IntPtr L, int arrayCount, int recordCount);
    /// <summary>
    /// Replaces the key on top of the stack with its value, leaving the height unchanged.
    /// </summary>
    [LibraryImport(Library)] internal static partial int lua_rawget(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial int lua_rawgeti(IntPtr L, int index, long n);
    /// <summary>
    /// Expects the key below the value and pops both; a nil key raises an error.
    /// </summary>
    [LibraryImport(Library)] internal static partial void lua_rawset(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial void lua_rawseti(IntPtr L, int index, long n);
    /// <summary>
    /// Pops the previous key and pushes the next key and value, or pushes nothing and returns 0 at
    /// the end. Start with nil, and pop only the value between steps so that the key remains.
    /// </summary>
    [LibraryImport(Library)] internal static partial int lua_next(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial int lua_setmetatable(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial IntPtr lua_newuserdatauv(IntPtr L, nuint size, int userValues);

    [LibraryImport(Library)] internal static partial IntPtr lua_tothread(IntPtr L, int index);
    [LibraryImport(Library)] internal static partial int lua_getfield(IntPtr L, int index, [MarshalAs(UnmanagedType.LPUTF8Str)] string key);
    /// <summary>
    /// Pops the value and returns an integer that keeps it reachable from the table until
    /// luaL_unref releases it.
    /// </summary>
    [LibraryImport(Library)] internal static partial int luaL_ref(IntPtr L, int table);
    [LibraryImport(Library)] internal static partial void luaL_unref(IntPtr L, int table, int reference);
    [LibraryImport(Library)] internal static partial IntPtr luaL_testudata(IntPtr L, int index, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    /// <summary>
    /// Pushes nothing when the metatable or field is missing, so pop only if the result is not
    /// TypeNil.
    /// </summary>
    [LibraryImport(Library)] internal static partial int luaL_getmetafield(IntPtr L, int index, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>
    /// An index of -n - 1 names the last slot to keep: with five values, Pop(2) passes -3 and
    /// leaves three.
    /// </summary>
    internal static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    internal static int luaL_getmetatable(IntPtr L, string name) => lua_getfield(L, RegistryIndex, name);

    internal static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // Pinning is needed only during the call, because Lua copies the bytes. An empty span
        // gives a null pointer, which Lua accepts with length zero.
        fixed (byte* p = bytes)
        {
            lua_pushlstring(L, p, (nuint)bytes.Length);
        }
    }

    /// <summary>The bytes of the string at the index; valid while that value stays on the stack.</summary>
    internal static ReadOnlySpan<byte> StringSpan(IntPtr L, int index)
    {
        nuint length;
        // The pointer is null when the value is neither a string nor a number, so such a value
        // reads as empty. The explicit length keeps embedded zero bytes.
        byte* p = lua_tolstring(L, index, &length);
        return p == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(p, checked((int)length));
    }

    /// <summary>
    /// Light and full userdata (2 and 7) share one name, and -1 is what lua_type reports for an
    /// index beyond the top.
    /// </summary>
    internal static string TypeName(int type) => type switch
    {
        -1 => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        TypeLightUserData => "userdata",
        TypeNumber => "number",
        TypeString => "string",
        TypeTable => "table",
        6 => "function",
        7 => "userdata",
        8 => "thread",
        _ => "unknown",
    };
}
