using System.Runtime.InteropServices;
using KeraLua;
using static Zantor.Platform.Lua.Protobuf.LuaNative;
using LuaState = KeraLua.Lua;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// The protocol-buffer modules of one Lua VM: its schema store, the byte buffers and slices
/// that scripts hold, and the registered functions (kept alive here for the life of the VM).
/// <see cref="Open"/> puts <c>pb</c>, <c>pb.io</c>, <c>pb.conv</c>, <c>pb.buffer</c> and
/// <c>pb.slice</c> into <c>package.loaded</c>, so scripts reach them with <c>require</c>.
/// </summary>
public sealed class PbRuntime
{
    // Lua code that turns the failures of the C# functions into Lua errors: a C# function
    // must never raise a Lua error itself, as that would jump over managed frames.
    private const string WrapChunk = """
        local FAIL, raw = ...
        local error = error
        local function check(first, ...)
          if first == FAIL then error((...), 2) end
          return first, ...
        end
        local module = {}
        for name, f in pairs(raw) do
          module[name] = function(...) return check(f(...)) end
        end
        return module
        """;

    private static readonly Dictionary<IntPtr, PbRuntime> s_ByState = new();
    private static readonly IntPtr s_FailMarker = Marshal.AllocHGlobal(1);
    private static readonly LuaFunction s_OnVmClosed = OnVmClosed;
    private const string SentinelMetatable = "pb.runtime";

    private readonly List<LuaFunction> m_Functions = new();
    private readonly Dictionary<int, object> m_Objects = new();
    private readonly IntPtr m_MainState;
    private int m_NextObject;

    private PbRuntime(LuaState lua, IReadOnlyList<string> fileRoots)
    {
        m_MainState = lua.MainThread.Handle;
        FileRoots = fileRoots;
    }

    public SchemaStore Store { get; } = new();

    /// <summary>Folders that <c>pb.io</c> may read from (in order) and write to (the first).</summary>
    public IReadOnlyList<string> FileRoots { get; }

    /// <summary>Opens the five modules in the VM. Opening them again replaces the earlier ones and their store.</summary>
    public static PbRuntime Open(LuaState lua, IReadOnlyList<string> fileRoots)
    {
        var runtime = new PbRuntime(lua, fileRoots);
        int top = lua.GetTop();
        try
        {
            runtime.WatchClose(lua);
            runtime.SetLoaded(lua, "pb", PbModule.Functions(runtime));
            runtime.SetLoaded(lua, "pb.io", PbIoModule.Functions(runtime));
            runtime.SetLoaded(lua, "pb.conv", PbConvModule.Functions(runtime));
            runtime.SetLoaded(lua, "pb.buffer", PbBufferModule.Functions(runtime, lua));
            runtime.SetLoaded(lua, "pb.slice", PbSliceModule.Functions(runtime, lua));
        }
        finally
        {
            lua.SetTop(top);
        }

        lock (s_ByState)
        {
            s_ByState[runtime.m_MainState] = runtime;
        }

        return runtime;
    }

    /// <summary>The modules opened in the VM that the state (or one of its threads) belongs to, or null.</summary>
    public static PbRuntime? Of(IntPtr state)
    {
        lua_rawgeti(state, RegistryIndex, 1);
        IntPtr main = lua_tothread(state, -1);
        Pop(state, 1);
        lock (s_ByState)
        {
            return s_ByState.GetValueOrDefault(main);
        }
    }

    /// <summary>Loads a serialized descriptor set into the store; on failure the store is left as it was.</summary>
    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        var retired = Store.Messages.ToList();
        Store.Load(descriptorSet);
        Release(retired);
    }

    public void Clear()
    {
        var retired = Store.Messages.ToList();
        Store.Clear();
        Release(retired);
    }

    // Registry references held by the types of a replaced store go back to the VM.
    private void Release(List<MessageSchema> retired)
    {
        foreach (var message in retired)
        {
            if (message.DefaultsMetatableRef != 0)
            {
                luaL_unref(m_MainState, RegistryIndex, message.DefaultsMetatableRef);
                message.DefaultsMetatableRef = 0;
            }
        }
    }

    internal delegate int Body(IntPtr L);

    /// <summary>Wraps a function body so that every exception becomes the failure marker and a message, with the stack restored.</summary>
    internal LuaFunction Guard(string qualifiedName, Body body)
    {
        LuaFunction function = L =>
        {
            int top = lua_gettop(L);
            try
            {
                return body(L);
            }
            catch (PbException e)
            {
                return Fail(L, top, $"{qualifiedName}: {e.Message}");
            }
            catch (Exception e)
            {
                return Fail(L, top, $"{qualifiedName}: internal error: {e.Message}");
            }
        };
        m_Functions.Add(function);
        return function;
    }

    private static int Fail(IntPtr L, int top, string message)
    {
        lua_settop(L, top);
        lua_pushlightuserdata(L, s_FailMarker);
        PushBytes(L, System.Text.Encoding.UTF8.GetBytes(message));
        return 2;
    }

    /// <summary>Builds a table of guarded functions and leaves its wrapped form (failures raised as errors) on the stack.</summary>
    internal void PushWrapped(LuaState lua, IEnumerable<(string Name, LuaFunction Function)> functions)
    {
        if (lua.LoadString(WrapChunk, "=pb") != LuaStatus.OK)
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }

        lua.PushLightUserData(s_FailMarker);
        lua.NewTable();
        foreach (var (name, function) in functions)
        {
            lua.PushCFunction(function);
            lua.SetField(-2, name);
        }

        if (lua.PCall(2, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }
    }

    private void SetLoaded(LuaState lua, string name, IEnumerable<(string Name, LuaFunction Function)> functions)
    {
        lua.GetSubTable((int)LuaRegistry.Index, "_LOADED");
        PushWrapped(lua, functions);
        lua.SetField(-2, name);
        lua.Pop(1);
    }

    /// <summary>Registers a metatable for script objects whose methods are the wrapped functions.</summary>
    internal void RegisterClass(LuaState lua, string metatable, IEnumerable<(string Name, LuaFunction Function)> methods)
    {
        lua.NewMetaTable(metatable);
        PushWrapped(lua, methods);
        lua.SetField(-2, "__index");
        lua.PushCFunction(Guard(metatable + ".__gc", CollectObject));
        lua.SetField(-2, "__gc");
        lua.Pop(1);
    }

    /// <summary>Pushes a new userdata standing for a C# object, with the class's metatable.</summary>
    internal unsafe void PushObject(IntPtr L, string metatable, object value)
    {
        int handle = ++m_NextObject;
        m_Objects[handle] = value;
        *(int*)lua_newuserdatauv(L, sizeof(int), 0) = handle;
        luaL_getmetatable(L, metatable);
        lua_setmetatable(L, -2);
    }

    /// <summary>The object behind the userdata at index 1 (the method's self), or an error naming the class.</summary>
    internal unsafe T Self<T>(IntPtr L, string metatable) where T : class
    {
        IntPtr block = luaL_testudata(L, 1, metatable);
        if (block == IntPtr.Zero || !m_Objects.TryGetValue(*(int*)block, out var value) || value is not T typed)
        {
            throw new PbException($"{metatable} expected as self (call methods with ':')");
        }

        return typed;
    }

    private unsafe int CollectObject(IntPtr L)
    {
        IntPtr block = lua_touserdata(L, 1);
        if (block != IntPtr.Zero)
        {
            m_Objects.Remove(*(int*)block);
        }

        return 0;
    }

    private unsafe void WatchClose(LuaState lua)
    {
        // A userdata in the registry, finalised when the VM closes, forgets this runtime.
        if (lua.NewMetaTable(SentinelMetatable))
        {
            lua.PushCFunction(s_OnVmClosed);
            lua.SetField(-2, "__gc");
        }

        lua.Pop(1);
        IntPtr L = lua.Handle;
        lua_newuserdatauv(L, 0, 0);
        luaL_getmetatable(L, SentinelMetatable);
        lua_setmetatable(L, -2);
        lua.SetField((int)LuaRegistry.Index, SentinelMetatable);
    }

    private static int OnVmClosed(IntPtr L)
    {
        lua_rawgeti(L, RegistryIndex, 1);
        IntPtr main = lua_tothread(L, -1);
        Pop(L, 1);
        lock (s_ByState)
        {
            s_ByState.Remove(main);
        }

        return 0;
    }
}
