/*
 * Measures three ways for C# to call the same small Lua function with two numbers: raw C API calls
 * through a registry reference, a function reference fetched once, and a call by name through the
 * script host. Setup writes the script to a temporary game folder before starting the host, then
 * resolves both references. The function adds to a global, so each call leaves Sum larger by 3.
 */
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Platform.Hosting;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Bench.Lua;

/// <summary>
/// The host calling a cached script function with two numbers, against a raw LuaJIT lua_pcall
/// of the same function by its registry reference.
/// </summary>
[MemoryDiagnoser]
public class LuaHostCallBenchmarks
{
    private string m_root = "";
    private IntPtr m_raw;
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
        // Calls by name once before timing, so the first such call is not measured.
        host.CallLuaFunction("Game.add", 1.0, 2.0);

        m_cached = host.GetLuaFunction("Game.add")!;
        var L = host.VM!.State;
        m_raw = L.Handle;
        // Pushes the Game table and its add function; Ref takes the function off the stack into
        // the registry, and Pop removes the table, leaving the stack as it was.
        L.GetGlobal("Game");
        L.RawGetField(-1, "add");
        m_rawRef = L.Ref();
        L.Pop();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The benchmarks run in one process and quit is final: the next setup starts from fresh managers.
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_root, true);
    }

    [Benchmark(Baseline = true)]
    public void RawLuaJitPCall()
    {
        // The function must be pushed before its arguments. A successful lua_pcall removes all
        // three and leaves no result, so the stack does not grow between calls.
        lua_rawgeti(m_raw, LUA_REGISTRYINDEX, m_rawRef);
        lua_pushnumber(m_raw, 1.0);
        lua_pushnumber(m_raw, 2.0);
        if (lua_pcall(m_raw, 2, 0, 0) != LUA_OK) throw new InvalidOperationException("the benchmark's function failed");
    }

    [Benchmark]
    public void CachedReferenceCall() => m_cached.Call(1.0, 2.0);

    [Benchmark]
    public void HostCallLuaFunction() => ZTLuaScriptManager.Instance.CallLuaFunction("Game.add", 1.0, 2.0);
}
