using BenchmarkDotNet.Attributes;
using Zantor.Platform.Lua;

namespace Zantor.Bench.UI;

/// <summary>
/// 1000 lookups of a child from Lua after the first: FindChild through the host's per-object cache, against
/// a plain Lua table lookup of the same child.
/// </summary>
[MemoryDiagnoser]
public class UIFindChildBenchmarks
{
    private UIScriptHost m_bench = null!;
    private LuaFunctionRef m_cached = null!;
    private LuaFunctionRef m_plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new UIScriptHost("""
            function CachedLoop() local root = root local c for i = 1, 1000 do c = root:FindChild("ok") end return c end
            function PlainLoop() local t = Plain local c for i = 1, 1000 do c = t["ok"] end return c end
            """);
        m_bench.VM.DoString("Plain = { ok = root:FindChild('ok') }");
        m_cached = m_bench.VM.GetFunction("CachedLoop")!;
        m_plain = m_bench.VM.GetFunction("PlainLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainTableLookup() => m_plain.Call();

    [Benchmark]
    public void FindChildThroughTheCache() => m_cached.Call();
}
