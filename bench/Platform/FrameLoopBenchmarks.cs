using BenchmarkDotNet.Attributes;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Platform;

/// <summary>
/// The cost of one frame over many behaviours: the headless host's whole frame (starts, fixed step,
/// Update, routines, LateUpdate, destroys) against the bare minimum, a loop of direct virtual calls
/// doing the same updates.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int Behaviours = 10_000;
    private HeadlessHost m_Host = null!;
    private readonly List<Plain> m_Plain = new();

    public abstract class PlainBase
    {
        public abstract void Update();

        public abstract void LateUpdate();
    }

    public sealed class Plain : PlainBase
    {
        public int Count;

        public override void Update() => Count++;

        public override void LateUpdate() => Count--;
    }

    public sealed class Counter : Behaviour
    {
        public int Count;

        protected override void Update() => Count++;

        protected override void LateUpdate() => Count--;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("o" + i).AddComponent<Counter>();
            m_Plain.Add(new Plain());
        }

        m_Host.Step();
    }

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (var p in m_Plain) p.Update();
        foreach (var p in m_Plain) p.LateUpdate();
    }

    [Benchmark]
    public void HeadlessFrame() => m_Host.Step(1f / 60);
}
