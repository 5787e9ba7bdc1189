/*
 * Compares the cost of calling a C# function from Lua when it is registered through LuaVM and when
 * it is registered directly with KeraLua. Both functions do the same 64-bit addition on numbers
 * split into high and low halves. A shared Lua function, RunLoop, takes either one and calls it
 * 1,000 times, so a reported time covers 1,000 calls and a single entry from C#.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Zantor.Platform.Lua;

namespace Zantor.Bench.Lua;

/// <summary>
/// A C# function called from a Lua loop: registered through the binding layer (with its failure
/// wrapper) against the same work registered bare with KeraLua.
/// </summary>
[MemoryDiagnoser]
public class LuaCSFunctionBench
{
    private const string Loop = "local f = ... for i = 1, 1000 do f(0, 4294967295, 0, i) end";

    private LuaVM m_vm = null!;
    private LuaFunctionRef m_ours = null!;
    private LuaFunctionRef m_bare = null!;
    private LuaFunctionRef m_loop = null!;
    /// <summary>
    /// Held in a static field so that the garbage collector cannot reclaim the delegate while Lua
    /// still has its native pointer.
    /// </summary>
    private static readonly LuaFunction s_bare = BareAdd;

    [GlobalSetup]
    public void Setup()
    {
        m_vm = new LuaVM();
        m_vm.RegisterFunction("OursAdd", OursAdd);
        m_vm.Raw.Register("BareAdd", s_bare);
        m_ours = m_vm.GetFunction("OursAdd")!;
        m_bare = m_vm.GetFunction("BareAdd")!;
        m_vm.DoString("function RunLoop(f) for i = 1, 1000 do f(0, 4294967295, 0, i) end end");
        m_loop = m_vm.GetFunction("RunLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_vm.Dispose();

    private static int OursAdd(LuaState L)
    {
        // For i = 1, a is 4294967295 and b is 1; the sum 4294967296 carries into the high half and
        // returns 1 and 0.
        long a = ((long)L.ToNumber(1) << 32) | (long)L.ToNumber(2);
        long b = ((long)L.ToNumber(3) << 32) | (long)L.ToNumber(4);
        long sum = a + b;
        L.PushNumber((uint)(sum >> 32));
        L.PushNumber((uint)sum);
        return 2;
    }

    private static int BareAdd(IntPtr state)
    {
        var L = KeraLua.Lua.FromIntPtr(state);
        long a = ((long)L.ToNumber(1) << 32) | (long)L.ToNumber(2);
        long b = ((long)L.ToNumber(3) << 32) | (long)L.ToNumber(4);
        long sum = a + b;
        L.PushNumber((uint)(sum >> 32));
        L.PushNumber((uint)sum);
        return 2;
    }

    [Benchmark(Baseline = true)]
    public void BareKeraLua() => m_loop.Call(m_bare);

    [Benchmark]
    public void Ours() => m_loop.Call(m_ours);
}
