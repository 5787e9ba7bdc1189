using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Zantor.Client.Script;
using Zantor.Platform.Lua;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Bench.Lua;

/// <summary>
/// "CS_Int64Add" called 1000 times from a Lua loop: registered through the binding layer (with the
/// wrapper that raises its failures) against the same work as a raw [UnmanagedCallersOnly] C function.
/// </summary>
[MemoryDiagnoser]
public class LuaCSFunctionBenchmarks
{
    private LuaVM m_vm = null!;
    private LuaFunctionRef m_ours = null!;
    private LuaFunctionRef m_bare = null!;
    private LuaFunctionRef m_loop = null!;

    [GlobalSetup]
    public unsafe void Setup()
    {
        m_vm = new LuaVM();
        m_vm.RegisterFunction("CS_Int64Add", LuaUtils.CS_Int64Add, 2, 4);
        lua_pushcclosure(m_vm.State.Handle, &BareInt64Add, 0);
        m_vm.State.SetGlobal("BareInt64Add");
        m_ours = m_vm.GetFunction("CS_Int64Add")!;
        m_bare = m_vm.GetFunction("BareInt64Add")!;
        m_vm.DoString("function RunLoop(f) for i = 1, 1000 do f(0, 4294967295, 0, i) end end");
        m_loop = m_vm.GetFunction("RunLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_vm.Dispose();

    /// <summary>The same arithmetic and conventions, written directly on the C API.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int BareInt64Add(IntPtr L)
    {
        long a = ((long)lua_tonumber(L, 1) << 32) | ((long)lua_tonumber(L, 2) & 0xFFFFFFFFL);
        long b = ((long)lua_tonumber(L, 3) << 32) | ((long)lua_tonumber(L, 4) & 0xFFFFFFFFL);
        ulong sum = unchecked((ulong)(a + b));
        lua_pushnumber(L, sum >> 32);
        lua_pushnumber(L, sum & 0xFFFFFFFFUL);
        return 2;
    }

    [Benchmark(Baseline = true)]
    public void RawCFunction() => m_loop.Call(m_bare);

    [Benchmark]
    public void Registered() => m_loop.Call(m_ours);
}
