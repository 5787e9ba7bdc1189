using BenchmarkDotNet.Attributes;
using KeraLua;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;

namespace Zantor.Bench.Lua;

/// <summary>
/// The host calling a cached script function with two numbers, against a raw KeraLua protected
/// call of the same function by its registry reference.
/// </summary>
[MemoryDiagnoser]
public class LuaHostCallBenchmarks
{
    private string m_root = "";
    private KeraLua.Lua m_raw = null!;
    private int m_rawRef;
    private Zantor.Platform.Lua.LuaFunctionRef m_cached = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_root = Path.Combine(Path.GetTempPath(), "zantor-bench-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(m_root, "player", "data");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(m_root, "pruxconfig", "lua"));
        File.WriteAllText(Path.Combine(m_root, "pruxconfig", "lua", "gameclient.lua"),
            "GameClient = { init = function() end } Sum = 0 Game = { add = function(a, b) Sum = Sum + a + b end }");
        _ = new HeadlessHost(new HostOptions { DataPath = data });
        PlatformHelper.InitPlatformHelper();
        var host = ZTLuaScriptManager.Instance;
        host.Init();
        host.Start();
        host.CallLuaFunction("Game.add", 1.0, 2.0);

        m_cached = host.GetLuaFunction("Game.add")!;
        m_raw = host.VM!.Raw;
        m_raw.GetGlobal("Game");
        m_raw.GetField(-1, "add");
        m_rawRef = m_raw.Ref(LuaRegistry.Index);
        m_raw.Pop(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The benchmarks run in one process and quit is final: the next setup starts from fresh managers.
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_root, true);
    }

    [Benchmark(Baseline = true)]
    public void RawKeraLuaPCall()
    {
        m_raw.RawGetInteger(LuaRegistry.Index, m_rawRef);
        m_raw.PushNumber(1.0);
        m_raw.PushNumber(2.0);
        if (m_raw.PCall(2, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(m_raw.ToString(-1));
    }

    [Benchmark]
    public void CachedReferenceCall() => m_cached.Call(1.0, 2.0);

    [Benchmark]
    public void HostCallLuaFunction() => ZTLuaScriptManager.Instance.CallLuaFunction("Game.add", 1.0, 2.0);
}
