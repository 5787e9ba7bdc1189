using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Animation;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Animation;

/// <summary>
/// One frame of a looping clip (x and y of the local position, two keys each) on 1,000 objects:
/// ours (the animation system advancing 1,000 clip players through their bound curves and the
/// setter table) against the same per-object time, wrap, interpolation and position setters
/// written out by hand. The target is at most 2x, and 0 B allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class ClipSamplingBenchmarks
{
    private const int Objects = 1000;
    private AnimationSystem _system = null!;
    private HeadlessHost _host = null!;
    private Transform[] _direct = Array.Empty<Transform>();
    private float[] _times = Array.Empty<float>();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var clip = new AnimationClip("bob", 2f, ClipWrap.Loop,
        [
            new ClipCurve("", "transform", "position.x", [new ClipKey(0f, 0f), new ClipKey(2f, 4f)]),
            new ClipCurve("", "transform", "position.y", [new ClipKey(0f, 1f), new ClipKey(2f, -1f)]),
        ]);
        _direct = new Transform[Objects];
        _times = new float[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var player = new SceneObject("animated" + i).AddComponent<ClipPlayer>();
            player.Clip = clip;
            player.Play();
            _direct[i] = new SceneObject("direct" + i).Transform;
        }

        _host.Step(1f / 60f);
        _system = _host.Engine.GetSystem<AnimationSystem>()!;
    }

    [Benchmark(Baseline = true)]
    public float DirectSetters()
    {
        // Each object keeps its own time and wraps and interpolates it, as each player does.
        var direct = _direct;
        var times = _times;
        float x = 0f;
        for (int i = 0; i < direct.Length; i++)
        {
            float t = times[i] += 1f / 60f;
            float s = t % 2f / 2f;
            x = 0f + (4f - 0f) * s;
            float y = 1f + (-1f - 1f) * s;
            var tr = direct[i];
            var p = tr.LocalPosition;
            p.X = x;
            tr.LocalPosition = p;
            p = tr.LocalPosition;
            p.Y = y;
            tr.LocalPosition = p;
        }

        return x;
    }

    [Benchmark]
    public int ClipPlayers()
    {
        _system.AfterUpdate();
        return _system.MemberCount;
    }
}
