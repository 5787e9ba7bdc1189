using System.Runtime.CompilerServices;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>
/// A Lua function held from C#, called in protected mode: a script error throws a
/// <see cref="LuaScriptException"/> with the message and traceback, and the stack is left as found.
/// </summary>
public sealed class LuaFunctionRef : LuaReference
{
    private readonly int m_HandlerRef;

    internal LuaFunctionRef(LuaVM vm, int reference) : base(vm, reference) => m_HandlerRef = vm.HandlerRef;

    public void Call()
    {
        var L = Begin();
        Finish(L, 0);
    }

    /// <summary>
    /// An argument without a Lua form fails the call before it runs, with the stack as it was found
    /// (a value pushes nothing when it fails, so the handler, the function and the arguments before
    /// it are what is dropped).
    /// </summary>
    public void Call<T1>(T1 a)
    {
        var L = Begin();
        PushArgument(L, a, 2);
        Finish(L, 1);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        var L = Begin();
        PushArgument(L, a, 2);
        PushArgument(L, b, 3);
        Finish(L, 2);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var L = Begin();
        PushArgument(L, a, 2);
        PushArgument(L, b, 3);
        PushArgument(L, c, 4);
        Finish(L, 3);
    }

    /// <summary>Numbers and booleans cannot fail to push, so their calls carry no guard at all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushArgument<T>(LuaState L, T value, int pushedBefore)
    {
        if (LuaArg.CannotFail<T>()) LuaArg.Push(L, value);
        else PushGuarded(L, value, pushedBefore);
    }

    private static void PushGuarded<T>(LuaState L, T value, int pushedBefore)
    {
        try
        {
            LuaArg.Push(L, value);
        }
        catch
        {
            L.SetTop(-pushedBefore - 1);
            throw;
        }
    }

    /// <summary>Any number of boxed arguments, pushed in order.</summary>
    public void CallWith(params object?[] args)
    {
        var L = VM.State;
        int top = L.Top;
        Begin();
        PushAll(L, top, args);
        Finish(L, args.Length);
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private LuaState Begin()
    {
        if (!IsValid) throw new ObjectDisposedException(nameof(LuaFunctionRef));
        IntPtr L = Handle;
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_HandlerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        return new LuaState(L);
    }

    /// <summary>Runs the call prepared by <see cref="Begin"/>, dropping its results and the handler.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Finish(LuaState L, int arguments)
    {
        IntPtr h = L.Handle;
        // The handler sits below the function and its arguments.
        int status = lua_pcall(h, arguments, 0, -(arguments + 2));
        if (status != LUA_OK) Fail(2);
        lua_settop(h, -2);
    }

    /// <summary>Drops the handler and the error (the two top values) and throws the error.</summary>
    private void Fail(int values)
    {
        string text = new LuaState(Handle).ToString(-1) ?? "(error object is not a string)";
        lua_settop(Handle, -values - 1);
        throw new LuaScriptException(text);
    }
}
