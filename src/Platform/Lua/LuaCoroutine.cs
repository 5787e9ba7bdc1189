using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>
/// A script function run as a coroutine that C# resumes. An error inside it throws a
/// <see cref="LuaScriptException"/> with the coroutine's traceback and leaves the coroutine dead;
/// the VM goes on.
/// </summary>
public sealed unsafe class LuaCoroutine : IDisposable
{
    private readonly LuaVM m_Vm;
    private readonly LuaReference m_Thread;
    private readonly IntPtr m_Handle;

    public LuaCoroutine(LuaVM vm, LuaFunctionRef function)
    {
        vm.ThrowIfClosed();
        m_Vm = vm;
        IntPtr L = vm.State.Handle;
        m_Handle = lua_newthread(L);
        // The registry holds the thread for as long as this object lives.
        m_Thread = new ThreadReference(vm, vm.State.Ref());
        function.Push();
        lua_xmove(L, m_Handle, 1);
    }

    /// <summary>False once the function returned or raised.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Runs the coroutine until it yields or ends; the values it yielded or returned.</summary>
    public object?[] Resume(params object?[] args)
    {
        m_Vm.ThrowIfClosed();
        if (!IsAlive || !m_Thread.IsValid) throw new InvalidOperationException("the coroutine has ended");
        var co = new LuaState(m_Handle);
        if (!co.CheckStack(args.Length + 1)) throw new InvalidOperationException("the coroutine's stack cannot take the arguments");
        foreach (object? arg in args) LuaArg.PushObject(co, arg);
        int status = lua_resume(m_Handle, args.Length);
        if (status != LUA_OK && status != LUA_YIELD)
        {
            IsAlive = false;
            string text = co.ToString(-1) ?? "(error object is not a string)";
            // The traceback of the coroutine's own stack, where the error happened.
            string trace = text;
            fixed (byte* message = System.Text.Encoding.UTF8.GetBytes(text + "\0"))
            {
                luaL_traceback(m_Vm.State.Handle, m_Handle, message, 0);
                trace = m_Vm.State.ToString(-1) ?? text;
                lua_settop(m_Vm.State.Handle, -2);
            }
            co.SetTop(0);
            throw new LuaScriptException(trace);
        }
        if (status == LUA_OK) IsAlive = false;
        int count = co.Top;
        var results = new object?[count];
        for (int i = 0; i < count; i++) results[i] = m_Vm.ToObject(co, i + 1);
        co.SetTop(0);
        return results;
    }

    public void Dispose() => m_Thread.Dispose();

    private sealed class ThreadReference(LuaVM vm, int reference) : LuaReference(vm, reference);
}
