using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Bench.Content;
using Zantor.Platform.Lua;

namespace Zantor.Bench.Lua;

/// <summary>
/// Device-table functions that answer facts the framework holds, registered by the real Lua host and
/// called 1000 times from a Lua loop, against a function doing nothing registered the same way.
/// </summary>
[MemoryDiagnoser]
public class DeviceFactBenchmarks
{
    private BenchGameFolder m_folder = null!;
    private LuaVM m_vm = null!;
    private LuaFunctionRef m_loop = null!;
    private LuaFunctionRef m_nothing = null!;
    private LuaFunctionRef m_model = null!;
    private LuaFunctionRef m_screen = null!;
    private LuaFunctionRef m_sound = null!;
    private LuaFunctionRef m_fps = null!;
    private LuaFunctionRef m_true = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = new BenchGameFolder();
        ZTLuaScriptManager.Instance.Init();
        m_vm = ZTLuaScriptManager.Instance.VM!;
        m_vm.RegisterFunction("Nothing", static _ => 0, 0);
        m_nothing = m_vm.GetFunction("Nothing")!;
        m_vm.RegisterFunction("True", static L => { L.PushBoolean(true); return 1; }, 1);
        m_true = m_vm.GetFunction("True")!;
        m_model = m_vm.GetFunction("CS_GetDeviceModel")!;
        m_screen = m_vm.GetFunction("CS_GetScreenSize")!;
        m_sound = m_vm.GetFunction("CS_GetSoundOn")!;
        m_fps = m_vm.GetFunction("CS_GetFps")!;
        m_vm.DoString("function RunLoop(f) for i = 1, 1000 do f() end end");
        m_loop = m_vm.GetFunction("RunLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ZTSingletons.ResetAllForTests();
        m_folder.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RegisteredNothing() => m_loop.Call(m_nothing);

    /// <summary>The cost of handing one value back, with no work behind it.</summary>
    [Benchmark]
    public void True() => m_loop.Call(m_true);

    [Benchmark]
    public void DeviceModel() => m_loop.Call(m_model);

    [Benchmark]
    public void ScreenSize() => m_loop.Call(m_screen);

    [Benchmark]
    public void SoundOn() => m_loop.Call(m_sound);

    [Benchmark]
    public void Fps() => m_loop.Call(m_fps);
}
