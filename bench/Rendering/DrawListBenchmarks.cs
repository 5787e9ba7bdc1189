using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Rendering;

/// <summary>
/// Building one camera's draw list for 2,000 sprites of one atlas in a frame where nothing moved,
/// and in one where 10 of them moved: ours (cull, keep or make each quad, sort) against copying the
/// same finished quads into the list (the floor). Targets: a still frame at most 2x the floor, the
/// moving one at most 2.5x. The memory column must read 0 B for ours: a still frame allocates nothing.
/// Read it from a full run: "--quick" runs in the benchmark host's process, whose other threads'
/// allocations show as about 1 B per call on any benchmark this slow, even on a loop that allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private const int Sprites = 2000;
    private RenderSystem _system = null!;
    private Camera _camera = null!;
    private DrawVertex[] _finished = Array.Empty<DrawVertex>();
    private DrawList _floor = new();
    private ImageTexture _atlas = null!;
    private readonly List<Transform> _movers = new();
    private float _step;

    [GlobalSetup]
    public void BuildWorld()
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        _system = host.Engine.Rendering;
        _system.UseBackend(new HeadlessRenderBackend(rasterize: false) { Record = false });
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        _camera = cameraObject.AddComponent<Camera>();
        _atlas = ImageTexture.Solid("atlas", 256, 256, Color.White);
        var cells = new Sprite[16];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = new Sprite("cell" + i, _atlas, new RectF(i % 4 * 64, i / 4 * 64, 64, 64), new Vector2(0.5f, 0.5f), 200f);
        }

        var random = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("sprite" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, random.NextSingle() * 100);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = cells[i % cells.Length];
            r.SortingOrder = random.Next(4);
            if (i % (Sprites / 10) == 0)
            {
                _movers.Add(o.Transform);
            }
        }

        host.Step();
        _system.BuildDrawList(_camera);
        _finished = _camera.DrawList.Vertices.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int CopyFinishedQuads()
    {
        _floor.Begin(null, null, 1280, 720, new RectF(0, 0, 1280, 720), ClearFlags.SolidColor, Color.Black, Matrix3x2.Identity);
        var command = new DrawCommand { Texture = _atlas };
        for (int i = 0; i < _finished.Length; i += 6)
        {
            int first = _floor.VertexCount;
            _finished.AsSpan(i, 6).CopyTo(_floor.AllocateVertices(6));
            _floor.AddCommand(ref command, first);
        }

        _floor.Sort();
        return _floor.CommandCount;
    }

    [Benchmark]
    public int BuildStillFrame()
    {
        _system.BuildDrawList(_camera);
        return _camera.DrawList.CommandCount;
    }

    [Benchmark]
    public int BuildFrameWithTenMoving()
    {
        // Back and forth, so the scene stays the same over the run.
        _step = -_step + (_step == 0 ? 0.01f : 0f);
        foreach (var t in _movers)
        {
            t.Position += new Vector3(_step, 0, 0);
        }

        _system.BuildDrawList(_camera);
        return _camera.DrawList.CommandCount;
    }
}
