using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zantor.Platform.Lua;

/// <summary>
/// Direct entry points of the Lua library that KeraLua ships (the same native file it loads).
/// The hot stack operations that neither allocate, run Lua code nor raise are marked
/// <see cref="SuppressGCTransitionAttribute"/>: they cost a plain call. Everything that may run a
/// collection step (and so a script finalizer that calls back into C#) keeps the normal transition.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    public const int LUA_OK = 0;
    public const int LUA_MULTRET = -1;
    public const int LUAI_MAXSTACK = 1000000;
    public const int LUA_REGISTRYINDEX = -LUAI_MAXSTACK - 1000;
    public const long LUA_RIDX_GLOBALS = 2;
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    public static int UpvalueIndex(int i) => LUA_REGISTRYINDEX - i;

    // --- cheap, non-allocating, never raising ---
    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gettop(IntPtr L);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_absindex(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_type(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_toboolean(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_touserdata(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_isinteger(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_isnumber(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern ulong lua_rawlen(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushnil(IntPtr L);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushinteger(IntPtr L, long n);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_rawgeti(IntPtr L, int idx, long n);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rotate(IntPtr L, int idx, int n);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_copy(IntPtr L, int fromidx, int toidx);

    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getmetatable(IntPtr L, int idx);

    /// <summary>
    /// lua_settop for dropping plain values the binding layer pushed itself (a handler, results):
    /// with no to-be-closed variable among them it only moves the top.
    /// </summary>
    [SuppressGCTransition, DllImport(Library, CallingConvention = CallingConvention.Cdecl, EntryPoint = "lua_settop")]
    public static extern void lua_settop_plain(IntPtr L, int idx);

    // --- may allocate (and so run a collection step), or run code ---
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_settop(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_pushlstring(IntPtr L, byte* s, nuint len);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_rawget(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int idx, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int idx);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
}
