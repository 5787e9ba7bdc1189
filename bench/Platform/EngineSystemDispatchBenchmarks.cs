using BenchmarkDotNet.Attributes;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;

namespace Zantor.Bench.Platform;

/// <summary>
/// An empty headless frame (no objects, no cameras, no sounds) through the engine systems' hooks,
/// against the same frame with a fixed stage list: no engine systems, and the render and audio work
/// called directly at the render stage, as the frame did before it had systems. Target: at most
/// 1.1x, and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class EngineSystemDispatchBenchmarks
{
    private HeadlessHost m_Systems = null!;
    private HeadlessHost m_Fixed = null!;

    /// <summary>The fixed stage list's render stage: draw, then bring the sounds up to date.</summary>
    private sealed class FixedRenderStage(RenderSystem render, Zantor.Platform.Audio.AudioSystem audio) : IFrameRenderer
    {
        public void RenderFrame(Engine engine)
        {
            render.RenderFrame();
            audio.Update();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Fixed = new HeadlessHost();
        var engine = m_Fixed.Engine;
        var stage = new FixedRenderStage(engine.Rendering, engine.Audio);
        // The systems stay attached (their screen is the engine's) but leave the dispatch list.
        var kept = engine.Systems.ToArray();
        engine.DisposeSystems();
        engine.Renderer = stage;
        GC.KeepAlive(kept);
        m_Systems = new HeadlessHost();
        m_Fixed.Step();
        m_Systems.Step();
    }

    [Benchmark(Baseline = true)]
    public void FixedStageList() => m_Fixed.Step();

    [Benchmark]
    public void EngineSystems() => m_Systems.Step();
}
