/*
 * Sets up a headless engine with one camera and one emitter, copies the emitter's live particles
 * into plain structs, and times a frame over each set. Both benchmarks move their particles in
 * place, so a call goes on from the state the previous one left. The two sides stay comparable
 * only while particle count, time step and gravity agree.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Hosting;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;

namespace Zantor.Bench.Particles;

/// <summary>
/// One frame of 5,000 live particles: ours (the emitter's step, then the camera's draw list built
/// from the particle renderer) against a plain loop over a struct array doing the same arithmetic
/// (age, gravity, move; project, size, six corners) and writing the same vertices into an array.
/// The target is at most 2x, and 0 B allocated per frame (read the memory column from a full run).
/// </summary>
[MemoryDiagnoser]
public class ParticleDrawingBenchmarks
{
    private const int Count = 5000;
    private const float Delta = 1f / 60f;
    private ParticleEmitter _emitter = null!;
    private RenderSystem _system = null!;
    private Camera _camera = null!;
    private PlainParticle[] _plain = Array.Empty<PlainParticle>();
    private DrawVertex[] _plainVertices = Array.Empty<DrawVertex>();
    private Matrix3x2 _worldToTarget;

    private struct PlainParticle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public uint Color;
    }

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        _system = host.Engine.Rendering;
        _system.UseBackend(new HeadlessRenderBackend(rasterize: false) { Record = false });
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        _camera = cameraObject.AddComponent<Camera>();

        var o = new SceneObject("fx");
        _emitter = o.AddComponent<ParticleEmitter>();
        _emitter.Seed = 11;
        _emitter.Shape = EmitterShape.Circle;
        _emitter.ShapeRadius = 3f;
        _emitter.StartSpeed = 0.01f;
        _emitter.StartSize = 0.1f;
        // The particles are emitted once and must outlive the run: at 60 steps a second this
        // lifetime lasts 6e10 steps. With Rate at zero none are added later, so the count stays at
        // 5000.
        _emitter.StartLifetime = 1e9f;
        _emitter.Gravity = 0.0001f;
        _emitter.SimulationSpace = SimulationSpace.World;
        _emitter.MaxParticles = Count;
        _emitter.Rate = 0f;
        _emitter.Emit(Count);
        o.AddComponent<ParticleRenderer>();
        host.Step();
        // Building the list once here gives the plain loop its matrix. The camera is not moved
        // afterwards, so the copy stays valid.
        _system.BuildDrawList(_camera);
        _worldToTarget = _camera.DrawList.WorldToTarget;

        _plain = new PlainParticle[Count];
        var live = _emitter.Particles;
        for (int i = 0; i < Count; i++)
        {
            // Age is not copied and starts at zero. The plain loop only adds to it, so no vertex
            // depends on it.
            _plain[i] = new PlainParticle { Position = live[i].Position, Velocity = live[i].Velocity, Lifetime = live[i].Lifetime, Size = live[i].Size, Color = live[i].Color };
        }

        _plainVertices = new DrawVertex[Count * 6];
    }

    [Benchmark(Baseline = true)]
    public int PlainStructLoop()
    {
        // The change of velocity in one step is the same for the whole array, so it is worked out
        // once. The 0.0001 repeats the emitter's Gravity from Setup and must change with it.
        var pull = new Vector3(0f, -0.0001f * ParticleEmitter.StandardGravity * Delta, 0f);
        var w = _worldToTarget;
        // The matrix's first two rows are the world's unit x and y as seen in the target. Halved
        // here and scaled by size below, they reach from a particle's centre to its edges: size
        // 0.1 gives 0.05 world units each way.
        var right = new Vector2(w.M11, w.M12) * 0.5f;
        var up = new Vector2(w.M21, w.M22) * 0.5f;
        var particles = _plain;
        var output = _plainVertices;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            p.Age += Delta;
            p.Velocity += pull;
            p.Position += p.Velocity * Delta;
            var c = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), w);
            var r = right * p.Size;
            var u = up * p.Size;
            var topLeft = new DrawVertex(c - r + u, new Vector2(0, 0), p.Color);
            var bottomRight = new DrawVertex(c + r - u, new Vector2(1, 1), p.Color);
            // Two triangles share the top-left and bottom-right corners, so a particle takes six
            // slots: particle 2 fills 12 to 17.
            int k = i * 6;
            output[k] = topLeft;
            output[k + 1] = new DrawVertex(c + r + u, new Vector2(1, 0), p.Color);
            output[k + 2] = bottomRight;
            output[k + 3] = bottomRight;
            output[k + 4] = new DrawVertex(c - r - u, new Vector2(0, 1), p.Color);
            output[k + 5] = topLeft;
        }

        return output.Length;
    }

    [Benchmark]
    public int EmitterAndRenderer()
    {
        _emitter.Simulate(Delta);
        _system.BuildDrawList(_camera);
        return _camera.DrawList.VertexCount;
    }
}
