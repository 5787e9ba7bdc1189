using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>
/// The stack of one Lua thread, as C# functions see it. A thin value over the native state pointer:
/// every member is one or two native calls. Strings cross as UTF-8; byte strings cross unchanged.
/// Numbers are doubles (the Lua 5.1 number model): integers are exact up to 2^53.
/// Table reads and writes are raw, so no script metamethod runs (and raises) under a C# frame.
/// </summary>
public readonly unsafe struct LuaState
{
    public const int RegistryIndex = LUA_REGISTRYINDEX;

    public LuaState(IntPtr handle) => Handle = handle;

    public IntPtr Handle { get; }

    public bool IsNull => Handle == IntPtr.Zero;

    // ---------- stack ----------
    public int Top
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => lua_gettop(Handle);
        set => lua_settop(Handle, value);
    }

    public void SetTop(int top) => lua_settop(Handle, top);

    public void Pop(int n = 1) => lua_settop(Handle, -n - 1);

    public int AbsIndex(int index) => lua_absindex(Handle, index);

    public bool CheckStack(int extra) => lua_checkstack(Handle, extra) != 0;

    public void PushValue(int index) => lua_pushvalue(Handle, index);

    /// <summary>Moves the top value into <paramref name="index"/>, shifting the values above it up.</summary>
    public void Insert(int index) => lua_insert(Handle, index);

    public void Remove(int index) => lua_remove(Handle, index);

    // ---------- types ----------
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public LuaType Type(int index) => (LuaType)lua_type(Handle, index);

    public bool IsNil(int index) => lua_type(Handle, index) == (int)LuaType.Nil;

    public bool IsNoneOrNil(int index) => lua_type(Handle, index) <= (int)LuaType.Nil;

    public bool IsNumber(int index) => lua_isnumber(Handle, index) != 0;

    /// <summary>True for strings and numbers (numbers read as their text).</summary>
    public bool IsString(int index)
    {
        int t = lua_type(Handle, index);
        return t == (int)LuaType.String || t == (int)LuaType.Number;
    }

    public bool IsTable(int index) => lua_type(Handle, index) == (int)LuaType.Table;

    public bool IsFunction(int index) => lua_type(Handle, index) == (int)LuaType.Function;

    // ---------- reading ----------
    /// <summary>The number at <paramref name="index"/>; a non-number reads as 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ToNumber(int index) => lua_tonumber(Handle, index);

    /// <summary>The value of a whole number within the 64-bit range, else 0.</summary>
    public long ToInteger(int index) => TryWholeNumber(Handle, index, out long value) ? value : 0;

    /// <summary>True for a number with no fraction within the signed 64-bit range (exact up to 2^53).</summary>
    public bool TryToInteger(int index, out long value) => TryWholeNumber(Handle, index, out value);

    /// <summary>A number argument truncated toward zero into a 32-bit signed value (0 for non-numbers).</summary>
    public int ToInt(int index) => TruncateToInt32(ToNumber(index));

    /// <summary>A number argument truncated toward zero and taken as an unsigned 32-bit value.</summary>
    public uint ToUInt(int index) => unchecked((uint)TruncateToInt64(ToNumber(index)));

    public float ToFloat(int index) => (float)ToNumber(index);

    /// <summary>Only nil and false are false.</summary>
    public bool ToBoolean(int index) => lua_toboolean(Handle, index) != 0;

    /// <summary>
    /// The UTF-8 text of a string or number, or null for any other value. A number is converted
    /// on a copy, so the slot keeps its number (a table key being traversed stays valid).
    /// </summary>
    public string? ToString(int index)
    {
        int type = lua_type(Handle, index);
        if (type == (int)LuaType.String) return Decode(index);
        if (type != (int)LuaType.Number) return null;
        // lua_tolstring turns the slot itself into a string: convert a copy.
        lua_pushvalue(Handle, index);
        string? text = Decode(-1);
        lua_settop(Handle, -2);
        return text;
    }

    private string? Decode(int index)
    {
        nuint len;
        byte* p = lua_tolstring(Handle, index, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>The raw bytes of a string (or number text), or null; never decoded.</summary>
    public byte[]? ToBytes(int index)
    {
        int type = lua_type(Handle, index);
        if (type == (int)LuaType.Number) return ToString(index) is { } text ? Encoding.UTF8.GetBytes(text) : null;
        if (type != (int)LuaType.String) return null;
        nuint len;
        byte* p = lua_tolstring(Handle, index, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>
    /// The bytes of a string in place, without a copy. Valid only while the string stays on the stack.
    /// Empty for a value that is not a string (test with <see cref="IsString"/> where that matters).
    /// </summary>
    public ReadOnlySpan<byte> ToByteSpan(int index)
    {
        if (lua_type(Handle, index) != (int)LuaType.String) return default;
        nuint len;
        byte* p = lua_tolstring(Handle, index, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public IntPtr ToUserData(int index) => lua_touserdata(Handle, index);

    public ulong RawLength(int index) => lua_objlen(Handle, index);

    public bool RawEquals(int index1, int index2) => lua_rawequal(Handle, index1, index2) != 0;

    // ---------- pushing ----------
    public void PushNil() => lua_pushnil(Handle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushNumber(double value) => lua_pushnumber(Handle, value);

    /// <summary>Pushes the integer as a number (a double: exact up to 2^53).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushInteger(long value) => lua_pushnumber(Handle, value);

    /// <summary>
    /// Pushes the number. Every Lua number is a double, and a whole one reads as its digits
    /// (tostring gives "5"), so integral values need nothing of their own.
    /// </summary>
    public void PushNumberOrInteger(double value) => lua_pushnumber(Handle, value);

    public void PushBoolean(bool value) => lua_pushboolean(Handle, value ? 1 : 0);

    public void PushLightUserData(IntPtr pointer) => lua_pushlightuserdata(Handle, pointer);

    /// <summary>Pushes the text as UTF-8, or nil for null.</summary>
    public void PushString(string? value)
    {
        if (value == null)
        {
            lua_pushnil(Handle);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            lua_pushlstring(Handle, buffer, (nuint)n);
            return;
        }
        PushBytes(Encoding.UTF8.GetBytes(value));
    }

    /// <summary>Pushes the bytes unchanged as one Lua string (any byte value, embedded zeros included).</summary>
    public void PushBytes(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            byte dummy = 0;
            lua_pushlstring(Handle, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    // ---------- tables (raw) ----------
    public void NewTable(int arrayCount = 0, int recordCount = 0) => lua_createtable(Handle, arrayCount, recordCount);

    /// <summary>t[k] where t is at <paramref name="tableIndex"/> and k is the top value (replaced by the result).</summary>
    public LuaType RawGet(int tableIndex) => (LuaType)RawGetType(Handle, tableIndex);

    /// <summary>t[k] = v where v is the top value and k the one below it; both are popped.</summary>
    public void RawSet(int tableIndex) => lua_rawset(Handle, tableIndex);

    public LuaType RawGetInteger(int tableIndex, long n) => (LuaType)RawGetIndex(Handle, tableIndex, checked((int)n));

    /// <summary>t[n] = top value, popped.</summary>
    public void RawSetInteger(int tableIndex, long n) => lua_rawseti(Handle, tableIndex, checked((int)n));

    public LuaType RawGetField(int tableIndex, string name)
    {
        tableIndex = lua_absindex(Handle, tableIndex);
        PushString(name);
        return (LuaType)RawGetType(Handle, tableIndex);
    }

    /// <summary>t[name] = top value, popped.</summary>
    public void RawSetField(int tableIndex, string name)
    {
        tableIndex = lua_absindex(Handle, tableIndex);
        PushString(name);
        lua_insert(Handle, -2);
        lua_rawset(Handle, tableIndex);
    }

    /// <summary>Table traversal: pops a key, pushes the next key and its value; false at the end.</summary>
    public bool Next(int tableIndex) => lua_next(Handle, tableIndex) != 0;

    public void PushGlobalTable() => lua_pushvalue(Handle, LUA_GLOBALSINDEX);

    /// <summary>Raw read of a global (no metamethod of the globals table runs).</summary>
    public LuaType GetGlobal(string name)
    {
        PushGlobalTable();
        var type = RawGetField(-1, name);
        Remove(-2);
        return type;
    }

    /// <summary>Raw write of the top value into a global, popped.</summary>
    public void SetGlobal(string name)
    {
        PushGlobalTable();
        lua_insert(Handle, -2);
        RawSetField(-2, name);
        lua_settop(Handle, -2);
    }

    // ---------- metatables ----------
    public bool GetMetaTable(int index) => lua_getmetatable(Handle, index) != 0;

    public void SetMetaTable(int index) => lua_setmetatable(Handle, index);

    /// <summary>Pushes the metatable registered under <paramref name="name"/> (nil when none).</summary>
    public LuaType GetNamedMetaTable(string name) => RawGetField(RegistryIndex, name);

    /// <summary>
    /// Creates (or, when it exists, pushes) the metatable registered under the name; true when created.
    /// </summary>
    public bool NewMetaTable(string name) => luaL_newmetatable(Handle, NativeName(name)) != 0;

    // ---------- object handles ----------
    /// <summary>Pushes a new full userdata holding the 32-bit handle, with the named class metatable.</summary>
    public void PushHandle(int handle, string className)
    {
        int* box = (int*)lua_newuserdata(Handle, sizeof(int));
        *box = handle;
        GetNamedMetaTable(className);
        lua_setmetatable(Handle, -2);
    }

    /// <summary>
    /// Reads the handle of a userdata whose metatable is the named class; false (and 0) for any
    /// other value, so a method called without its object acts on nothing.
    /// </summary>
    public bool TryGetHandle(int index, string className, out int handle)
    {
        int* box = (int*)luaL_testudata(Handle, index, NativeName(className));
        handle = box == null ? 0 : *box;
        return box != null;
    }

    // ---------- registry references ----------
    /// <summary>Pops the top value and keeps it in the registry; the reference (never 0 for a value).</summary>
    public int Ref() => luaL_ref(Handle, RegistryIndex);

    public void Unref(int reference) => luaL_unref(Handle, RegistryIndex, reference);

    public LuaType PushRef(int reference) => (LuaType)RawGetIndex(Handle, RegistryIndex, reference);

    // ---------- script arrays ----------
    /// <summary>The sequence 1..#t of the table at <paramref name="index"/> as numbers (non-numbers read 0).</summary>
    public double[] ToNumberArray(int index) => ReadArray(index, static (s, i) => s.ToNumber(i));

    public int[] ToIntArray(int index) => ReadArray(index, static (s, i) => s.ToInt(i));

    public long[] ToInt64Array(int index) => ReadArray(index, static (s, i) => TruncateToInt64(s.ToNumber(i)));

    public float[] ToFloatArray(int index) => ReadArray(index, static (s, i) => s.ToFloat(i));

    public bool[] ToBooleanArray(int index) => ReadArray(index, static (s, i) => s.ToBoolean(i));

    /// <summary>Strings of the sequence; an element that is no string reads as null.</summary>
    public string?[] ToStringArray(int index) => ReadArray(index, static (s, i) => s.ToString(i));

    /// <summary>Reads t[1..#t] (raw) with a reader of the stack top; an empty array for a non-table.</summary>
    public T[] ReadArray<T>(int index, Func<LuaState, int, T> read)
    {
        if (!IsTable(index)) return Array.Empty<T>();
        index = AbsIndex(index);
        ulong length = lua_objlen(Handle, index);
        var result = new T[checked((int)length)];
        for (int i = 0; i < result.Length; i++)
        {
            lua_rawgeti(Handle, index, i + 1);
            result[i] = read(this, -1);
            lua_settop(Handle, -2);
        }
        return result;
    }

    /// <summary>Pushes a new table holding the values at 1..n.</summary>
    public void PushArray<T>(IReadOnlyList<T> values, Action<LuaState, T> push)
    {
        lua_createtable(Handle, values.Count, 0);
        for (int i = 0; i < values.Count; i++)
        {
            push(this, values[i]);
            lua_rawseti(Handle, -2, i + 1);
        }
    }

    // ---------- failures ----------
    /// <summary>
    /// Hands a failure to the Lua-side wrapper of the calling function, which raises it as a Lua error
    /// with this message. Use as <c>return L.Fail("...")</c>. Never raises under the C# frame itself.
    /// </summary>
    public int Fail(string message) => LuaCallbacks.PushFailure(Handle, message);

    // ---------- conversions ----------
    /// <summary>
    /// Truncation toward zero, saturating at the ends; NaN gives 0. That is the runtime's own
    /// conversion on every platform, so it costs a single instruction sequence with no tests of ours.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long TruncateToInt64(double value) => (long)value;

    /// <summary>Truncation toward zero, then the low 32 bits as a signed value (so 4294967295 reads -1).</summary>
    public static int TruncateToInt32(double value) => unchecked((int)TruncateToInt64(value));

    private static readonly ConcurrentDictionary<string, IntPtr> s_Names = new();

    /// <summary>Zero-terminated UTF-8 copies of the few class names, kept for the process.</summary>
    internal static byte* NativeName(string name)
    {
        return (byte*)s_Names.GetOrAdd(name, static n =>
        {
            byte[] bytes = Encoding.UTF8.GetBytes(n + "\0");
            IntPtr p = Marshal.AllocHGlobal(bytes.Length);
            Marshal.Copy(bytes, 0, p, bytes.Length);
            return p;
        });
    }
}
