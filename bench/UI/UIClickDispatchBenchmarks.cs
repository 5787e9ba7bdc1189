using BenchmarkDotNet.Attributes;
using Zantor.Platform.Lua;
using Zantor.Platform.UI.Events;

namespace Zantor.Bench.UI;

/// <summary>
/// A click as the event system delivers it to a button whose UI object has a Lua handler: the relay call
/// "UIManager.onUIObjectEvent" with the element's path, then the handler with the object; against a direct
/// protected call of the same handler with the same object.
/// </summary>
[MemoryDiagnoser]
public class UIClickDispatchBenchmarks
{
    private UIScriptHost m_bench = null!;
    private LuaFunctionRef m_handler = null!;
    private PointerEventData m_click = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new UIScriptHost("""
            Clicks = 0
            UIManager = { onUIObjectEvent = function(path, eventType) end }
            function OnOk(obj) Clicks = Clicks + 1 end
            """);
        m_bench.VM.DoString("ok:RegListener(24, OnOk)");
        m_bench.Ok.EventRepeatAvoid = false;
        m_handler = m_bench.VM.GetFunction("OnOk")!;
        m_click = new PointerEventData(new Zantor.Platform.Scene.SceneObject("EventSystem").AddComponent<EventSystem>());
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectProtectedCall()
    {
        var L = m_handler.Begin();
        m_bench.VM.WrappedClasses.Push(L, m_bench.Ok);
        m_handler.Finish(L, 1);
    }

    [Benchmark]
    public void ClickFromTheEventSystem() => m_bench.Button.OnPointerClick(m_click);
}
