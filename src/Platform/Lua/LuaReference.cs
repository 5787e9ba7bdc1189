using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>A value kept alive in the VM's registry until disposed (or until the VM closes).</summary>
public abstract class LuaReference : IDisposable
{
    protected LuaReference(LuaVM vm, int reference)
    {
        VM = vm;
        Handle = vm.State.Handle;
        Reference = reference;
    }

    /// <summary>The main thread of <see cref="VM"/>, kept here so a call reads no more than it must.</summary>
    protected IntPtr Handle { get; }

    public LuaVM VM { get; }

    public int Reference { get; private set; }

    /// <summary>False once disposed or once its VM is closed.</summary>
    public bool IsValid => Reference > 0 && !VM.IsClosed;

    public void Push()
    {
        if (!IsValid) throw new ObjectDisposedException(GetType().Name);
        lua_rawgeti(Handle, LUA_REGISTRYINDEX, Reference);
    }

    /// <summary>Makes the reference hold the top value instead (popped), keeping its registry slot.</summary>
    public void Assign()
    {
        if (!IsValid) throw new ObjectDisposedException(GetType().Name);
        lua_rawseti(Handle, LUA_REGISTRYINDEX, Reference);
    }

    public void Dispose()
    {
        if (Reference > 0 && !VM.IsClosed) VM.State.Unref(Reference);
        Reference = LUA_NOREF;
    }
}

/// <summary>A table held from C#.</summary>
public sealed class LuaTableRef : LuaReference
{
    internal LuaTableRef(LuaVM vm, int reference) : base(vm, reference) { }
}
