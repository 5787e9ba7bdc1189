using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zantor.Platform.Lua;

/// <summary>
/// The Lua 5.1 C API of LuaJIT 2.1 (Debian's libluajit-5.1-2), the one place that declares it.
/// The hot stack operations that neither allocate, run Lua code nor raise are marked
/// <see cref="SuppressGCTransitionAttribute"/>: they cost a plain call. Everything that may run a
/// collection step (and so a script finalizer that calls back into C#) keeps the normal transition.
/// A few 5.2 names that LuaJIT does not have (absolute index, pop) are written here over the 5.1 calls.
/// </summary>
internal static unsafe partial class LuaNative
{
    /// <summary>The soname of Debian's package, found through the loader's cache.</summary>
    public const string Library = "libluajit-5.1.so.2";

    /// <summary>The Debian package that ships <see cref="Library"/>.</summary>
    public const string Package = "libluajit-5.1-2";

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_MULTRET = -1;
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;

    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    // --- cheap, non-allocating, never raising ---
    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gettop(IntPtr L);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_type(IntPtr L, int idx);

    /// <summary>The number at the index (a numeric string converted), 0 for anything else.</summary>
    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern double lua_tonumber(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_toboolean(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_touserdata(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_isnumber(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushnil(IntPtr L);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawgeti(IntPtr L, int idx, int n);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_insert(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_remove(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_replace(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getmetatable(IntPtr L, int idx);

    /// <summary>In 5.1 lua_settop only moves the top (no to-be-closed variables run).</summary>
    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_settop(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_status(IntPtr L);

    // --- may allocate (and so run a collection step), or run code ---
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_newstate();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr L, int what, int data);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int n);

    /// <summary>Converts a number in place to its text (the slot then holds a string).</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    /// <summary>The length of a string or userdata, the border of a table; a number is converted in place.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern nuint lua_objlen(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newuserdata(IntPtr L, nuint size);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newthread(IntPtr L);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_tothread(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_resume(IntPtr L, int narg);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawget(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int idx, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int t);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int t, int r);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_newmetatable(IntPtr L, byte* tname);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_testudata(IntPtr L, int ud, byte* tname);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    // --- written over the 5.1 calls ---
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>The index as a positive one; pseudo-indices (registry, globals, upvalues) stay as they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_absindex(IntPtr L, int idx) => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    /// <summary>t[n] pushed, and the type of the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int RawGetIndex(IntPtr L, int idx, int n)
    {
        lua_rawgeti(L, idx, n);
        return lua_type(L, -1);
    }

    /// <summary>t[k] replacing the key on top, and the type of the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int RawGetType(IntPtr L, int idx)
    {
        lua_rawget(L, idx);
        return lua_type(L, -1);
    }

    /// <summary>
    /// The whole number at the index, when it is a number (not a numeric string) with no fraction
    /// that fits a signed 64-bit integer. On the 5.1 number model every number is a double, so
    /// only values up to 2^53 are certain to be the integer the script meant.
    /// </summary>
    public static bool TryWholeNumber(IntPtr L, int idx, out long value)
    {
        if (lua_type(L, idx) == 3)
        {
            double d = lua_tonumber(L, idx);
            if (d == Math.Floor(d) && d >= -9.2233720368547758E18 && d < 9.2233720368547758E18)
            {
                value = (long)d;
                return true;
            }
        }
        value = 0;
        return false;
    }
}
