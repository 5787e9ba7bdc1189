using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>
/// A Lua function held from C#, called in protected mode: a script error throws a
/// <see cref="LuaScriptException"/> with the message and traceback, and the stack is left as found.
/// </summary>
public sealed class LuaFunctionRef : LuaReference
{
    internal LuaFunctionRef(LuaVM vm, int reference) : base(vm, reference) { }

    public void Call()
    {
        Begin();
        Finish(0);
    }

    /// <summary>
    /// An argument without a Lua form fails the call before it runs, with the stack as it was found
    /// (a value pushes nothing when it fails, so the handler, the function and the arguments before
    /// it are what is dropped).
    /// </summary>
    public void Call<T1>(T1 a)
    {
        Begin();
        var L = VM.State;
        try
        {
            LuaArg.Push(L, a);
        }
        catch
        {
            L.Pop(2);
            throw;
        }
        Finish(1);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        Begin();
        var L = VM.State;
        int pushed = 2;
        try
        {
            LuaArg.Push(L, a);
            pushed++;
            LuaArg.Push(L, b);
        }
        catch
        {
            L.Pop(pushed);
            throw;
        }
        Finish(2);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        Begin();
        var L = VM.State;
        int pushed = 2;
        try
        {
            LuaArg.Push(L, a);
            pushed++;
            LuaArg.Push(L, b);
            pushed++;
            LuaArg.Push(L, c);
        }
        catch
        {
            L.Pop(pushed);
            throw;
        }
        Finish(3);
    }

    /// <summary>Any number of boxed arguments, pushed in order.</summary>
    public void CallWith(params object?[] args)
    {
        var L = VM.State;
        int top = L.Top;
        Begin();
        PushAll(L, top, args);
        Finish(args.Length);
    }

    /// <summary>Calls with boxed arguments and returns the results as C# values.</summary>
    public object?[] Invoke(params object?[] args)
    {
        var L = VM.State;
        int top = L.Top;
        Begin();
        PushAll(L, top, args);
        IntPtr h = L.Handle;
        int status = lua_pcall(h, args.Length, LUA_MULTRET, top + 1);
        if (status != LUA_OK) Fail(2);
        var results = new object?[lua_gettop(h) - top - 1];
        for (int i = 0; i < results.Length; i++) results[i] = VM.ToObject(top + 2 + i);
        lua_settop(h, top);
        return results;
    }

    /// <summary>An argument without a Lua form fails the call before it runs, with the stack as it was found.</summary>
    private static void PushAll(LuaState L, int top, object?[] args)
    {
        try
        {
            if (!L.CheckStack(args.Length + 1)) throw new InvalidOperationException("the Lua stack cannot take " + args.Length + " arguments");
            foreach (object? arg in args) LuaArg.PushObject(L, arg);
        }
        catch
        {
            L.Top = top;
            throw;
        }
    }

    /// <summary>
    /// Pushes the handler and the function; the caller pushes the arguments and calls
    /// <see cref="Finish"/> with their count.
    /// </summary>
    public void Begin()
    {
        if (!IsValid) throw new ObjectDisposedException(nameof(LuaFunctionRef));
        IntPtr h = VM.State.Handle;
        lua_rawgeti(h, LUA_REGISTRYINDEX, VM.HandlerRef);
        lua_rawgeti(h, LUA_REGISTRYINDEX, Reference);
    }

    /// <summary>Runs the call prepared by <see cref="Begin"/>, dropping its results and the handler.</summary>
    public void Finish(int arguments)
    {
        IntPtr h = VM.State.Handle;
        // The handler sits below the function and its arguments.
        int status = lua_pcall(h, arguments, 0, -(arguments + 2));
        if (status != LUA_OK) Fail(2);
        lua_settop(h, -2);
    }

    /// <summary>Drops the handler and the error (the two top values) and throws the error.</summary>
    private void Fail(int values)
    {
        string text = VM.State.ToString(-1) ?? "(error object is not a string)";
        lua_settop(VM.State.Handle, -values - 1);
        throw new LuaScriptException(text);
    }
}
