using System.Runtime.CompilerServices;
using static Zantor.Platform.Lua.LuaNative;
using static Zantor.Platform.Lua.Protobuf.LuaStack;

namespace Zantor.Platform.Lua.Protobuf;

/// <summary>
/// The protocol-buffer modules of one Lua VM: its schema store and the byte buffers and slices
/// that scripts hold. <see cref="Open"/> puts <c>pb</c>, <c>pb.io</c>, <c>pb.conv</c>,
/// <c>pb.buffer</c> and <c>pb.slice</c> into <c>package.loaded</c>, so scripts reach them with
/// <c>require</c>. The functions are registered through the binding layer, which keeps them
/// alive for the life of the VM and raises their failures as Lua errors.
/// </summary>
public sealed class PbRuntime
{
    private static readonly ConditionalWeakTable<LuaVM, PbRuntime> s_ByVm = new();

    private readonly Dictionary<int, object> m_Objects = new();
    private int m_NextObject;

    private readonly LuaVM m_Vm;

    private PbRuntime(LuaVM vm, IReadOnlyList<string> fileRoots)
    {
        m_Vm = vm;
        FileRoots = fileRoots;
    }

    public SchemaStore Store { get; } = new();

    /// <summary>How 64-bit values reach the scripts (<c>pb.option</c>).</summary>
    internal Int64Format Int64Format { get; set; }

    /// <summary>Every function of the modules first makes this VM's 64-bit format the thread's.</summary>
    private LuaCallback WithFormat(LuaCallback function) => L =>
    {
        Int64Values.t_Format = Int64Format;
        return function(L);
    };

    /// <summary>Folders that <c>pb.io</c> may read from (in order) and write to (the first).</summary>
    public IReadOnlyList<string> FileRoots { get; }

    /// <summary>How many buffers and slices the scripts still hold.</summary>
    internal int LiveObjectCount => m_Objects.Count;

    /// <summary>Opens the five modules in the VM. Opening them again replaces the earlier ones and their store.</summary>
    public static PbRuntime Open(LuaVM vm, IReadOnlyList<string> fileRoots)
    {
        var runtime = new PbRuntime(vm, fileRoots);
        var L = vm.State;
        int top = L.Top;
        try
        {
            runtime.SetLoaded(vm, "pb", PbModule.Functions(runtime));
            runtime.SetLoaded(vm, "pb.io", PbIoModule.Functions(runtime));
            runtime.SetLoaded(vm, "pb.conv", PbConvModule.Functions(runtime));
            runtime.SetLoaded(vm, "pb.buffer", PbBufferModule.Functions(runtime, vm));
            runtime.SetLoaded(vm, "pb.slice", PbSliceModule.Functions(runtime, vm));
        }
        finally
        {
            L.Top = top;
        }

        s_ByVm.AddOrUpdate(vm, runtime);
        return runtime;
    }

    /// <summary>The modules opened in the VM, or null when they were not opened there.</summary>
    public static PbRuntime? Of(LuaVM vm) => s_ByVm.TryGetValue(vm, out var runtime) ? runtime : null;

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

    // Registry references held by the types of a replaced store go back to the VM (unless it is closed).
    private void Release(List<MessageSchema> retired)
    {
        foreach (var message in retired)
        {
            if (message.DefaultsMetatableRef != 0)
            {
                if (!m_Vm.IsClosed)
                {
                    luaL_unref(m_Vm.State.Handle, LUA_REGISTRYINDEX, message.DefaultsMetatableRef);
                }

                message.DefaultsMetatableRef = 0;
            }
        }
    }

    internal delegate int Body(IntPtr L);

    /// <summary>
    /// Wraps a function body so that a failure drops what it pushed and reaches the script as a
    /// Lua error whose message starts with the function's name.
    /// </summary>
    internal static LuaCallback Guard(string qualifiedName, Body body) => L =>
    {
        int top = L.Top;
        try
        {
            return body(L.Handle);
        }
        catch (PbException e)
        {
            L.Top = top;
            return L.Fail($"{qualifiedName}: {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            L.Top = top;
            return L.Fail($"{qualifiedName}: internal error: {e.Message}");
        }
    };

    private void SetLoaded(LuaVM vm, string name, IEnumerable<(string Name, LuaCallback Function)> functions)
    {
        var L = vm.State;
        L.RawGetField(LUA_REGISTRYINDEX, "_LOADED");
        L.NewTable();
        foreach (var (functionName, function) in functions)
        {
            vm.PushFunction(WithFormat(function));
            L.RawSetField(-2, functionName);
        }

        L.RawSetField(-2, name);
        L.Pop();
    }

    /// <summary>Registers a class of script objects; collecting one of them forgets the C# object behind it.</summary>
    internal void RegisterClass(LuaVM vm, string metatable, IEnumerable<(string Name, LuaCallback Function)> methods)
    {
        vm.RegisterClass(metatable, methods.Select(m => (m.Name, WithFormat(m.Function))));
        var L = vm.State;
        L.GetNamedMetaTable(metatable);
        vm.PushFunction(Guard(metatable + ".__gc", CollectObject));
        L.RawSetField(-2, "__gc");
        L.Pop();
    }

    /// <summary>Pushes a new userdata standing for a C# object, with the class's metatable.</summary>
    internal unsafe void PushObject(IntPtr L, ReadOnlySpan<byte> metatableWithZero, object value)
    {
        int handle = ++m_NextObject;
        m_Objects[handle] = value;
        *(int*)lua_newuserdata(L, sizeof(int)) = handle;
        PushNamedMetatable(L, metatableWithZero);
        lua_setmetatable(L, -2);
    }

    /// <summary>The object behind the userdata at index 1 (the method's self), or an error naming the class.</summary>
    internal unsafe T Self<T>(IntPtr L, ReadOnlySpan<byte> metatableWithZero) where T : class
    {
        IntPtr block;
        fixed (byte* name = metatableWithZero)
        {
            block = luaL_testudata(L, 1, name);
        }

        if (block == IntPtr.Zero || !m_Objects.TryGetValue(*(int*)block, out var value) || value is not T typed)
        {
            string className = System.Text.Encoding.UTF8.GetString(metatableWithZero[..^1]);
            throw new PbException($"{className} expected as self (call methods with ':')");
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
}
