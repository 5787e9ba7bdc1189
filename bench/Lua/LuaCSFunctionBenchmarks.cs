using BenchmarkDotNet.Attributes;
using KeraLua;
using Zantor.Client.Script;
using Zantor.Platform.Lua;

namespace Zantor.Bench.Lua;

/// <summary>
/// "CS_Int64Add" called 1000 times from a Lua loop: registered through the binding layer (with the
/// wrapper that raises its failures) against the same work registered bare with KeraLua.
/// </summary>
[MemoryDiagnoser]
public class LuaCSFunctionBenchmarks
{
    private LuaVM m_vm = null!;
    private LuaFunctionRef m_ours = null!;
    private LuaFunctionRef m_bare = null!;
    private LuaFunctionRef m_loop = null!;
    private static readonly LuaFunction s_bare = BareInt64Add;

    [GlobalSetup]
    public void Setup()
    {
        m_vm = new LuaVM();
        m_vm.RegisterFunction("CS_Int64Add", LuaUtils.CS_Int64Add, 2);
        m_vm.Raw.Register("BareInt64Add", s_bare);
        m_ours = m_vm.GetFunction("CS_Int64Add")!;
        m_bare = m_vm.GetFunction("BareInt64Add")!;
        m_vm.DoString("function RunLoop(f) for i = 1, 1000 do f(0, 4294967295, 0, i) end end");
        m_loop = m_vm.GetFunction("RunLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_vm.Dispose();

    /// <summary>The same arithmetic and conventions, written directly on KeraLua.</summary>
    private static int BareInt64Add(IntPtr state)
    {
        var L = KeraLua.Lua.FromIntPtr(state);
        long a = ((long)L.ToNumber(1) << 32) | ((long)L.ToNumber(2) & 0xFFFFFFFFL);
        long b = ((long)L.ToNumber(3) << 32) | ((long)L.ToNumber(4) & 0xFFFFFFFFL);
        ulong sum = unchecked((ulong)(a + b));
        L.PushInteger((long)(sum >> 32));
        L.PushInteger((long)(sum & 0xFFFFFFFFUL));
        return 2;
    }

    [Benchmark(Baseline = true)]
    public void BareKeraLua() => m_loop.Call(m_bare);

    [Benchmark]
    public void Registered() => m_loop.Call(m_ours);
}
