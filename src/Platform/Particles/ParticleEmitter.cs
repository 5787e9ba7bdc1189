using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Particles;

/// <summary>
/// Emits and moves particles: a cycle of <see cref="Duration"/> seconds (repeated when it loops)
/// after a start delay, a steady rate per second and bursts at times of the cycle, born on a shape
/// with the start lifetime, speed, size and colour, pulled by gravity, and faded in colour and size
/// over their lives. Particles live in a preallocated array of <see cref="MaxParticles"/>, so a
/// frame allocates nothing. Stepped by the <see cref="ParticleSimulation"/> in the pre-render stage;
/// a <see cref="ParticleRenderer"/> on the same object draws them.
/// <para>Scaling with the hierarchy, the object's world scale scales where particles are born, how
/// fast they leave and how big they are; without it only the object's position and rotation count.</para>
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>World units per second squared that a gravity factor of 1 pulls down by.</summary>
    public const float StandardGravity = 9.81f;

    private static uint s_Streams = 0x2545F491u;
    [ThreadStatic] private static Stack<List<ParticleEmitter>>? s_Scratch;

    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private int m_MaxParticles = 1000;
    private ParticleBurst[] m_Bursts = Array.Empty<ParticleBurst>();
    private ParticleRandom m_Random;
    private bool m_NeedsSeed = true;
    private bool m_Playing;
    private bool m_Emitting;
    private float m_Elapsed;
    private float m_CycleTime;
    private int m_NextBurst;
    private float m_RateCarry;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds from play to the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds a particle lives; 0 or less emits nothing.</summary>
    public float StartLifetime { get; set; } = 5f;

    /// <summary>World units per second a particle leaves with.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Side of a particle's square in world units.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of <see cref="StandardGravity"/> pulling particles down the world's y.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles emitted per second; 0 or less emits by bursts alone.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Bursts of the cycle; kept in time order.</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => m_Bursts;
        set => m_Bursts = value.OrderBy(b => b.Time).ToArray();
    }

    /// <summary>Most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => m_MaxParticles;
        set => m_MaxParticles = Math.Max(0, value);
    }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Radius of the circle shape.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone shape in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public bool UseColorOverLifetime { get; set; }

    /// <summary>Factors of the start colour at birth and at death, blended in between.</summary>
    public Color ColorAtBirth { get; set; } = Color.White;

    public Color ColorAtDeath { get; set; } = Color.White;

    public bool UseSizeOverLifetime { get; set; }

    /// <summary>Factors of the start size at birth and at death, blended in between.</summary>
    public float SizeAtBirth { get; set; } = 1f;

    public float SizeAtDeath { get; set; } = 1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public bool ScaleWithHierarchy { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Births repeat exactly from one play to the next with the same non-zero seed; 0 takes a new stream each play.</summary>
    public uint Seed { get; set; }

    /// <summary>Switches new births on and off; live particles finish their lives either way.</summary>
    public bool EmissionEnabled { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>From play until stopped; a cycle that does not loop also ends once its last particle died.</summary>
    public bool IsPlaying => m_Playing;

    /// <summary>Playing, past the start delay or not, and still within its cycles.</summary>
    public bool IsEmitting => m_Playing && m_Emitting && EmissionEnabled;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => m_Playing || m_Count > 0;

    public int ParticleCount => m_Count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, m_Count);

    /// <summary>Seconds since play (the start delay included).</summary>
    public float Time => m_Elapsed;

    public void Play(bool withChildren = true) => ForEach(withChildren, static e => e.PlayOne());

    /// <summary>Stops new births; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, clear ? static e => e.StopOne(true) : static e => e.StopOne(false));

    public void Clear(bool withChildren = true) => ForEach(withChildren, static e => e.m_Count = 0);

    /// <summary>Moves this emitter's particles and emits by <paramref name="delta"/> seconds.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f || float.IsNaN(delta))
        {
            return;
        }

        MoveParticles(delta);
        if (m_Playing)
        {
            EmitFor(delta);
        }
    }

    /// <summary>The frame's step from the simulation.</summary>
    internal void Advance() => Simulate(UseUnscaledTime ? World.Clock.UnscaledDelta : World.Clock.Delta);

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            PlayOne();
        }
    }

    protected override void OnEnable() => Engine.Of(World).Particles.Add(this);

    protected override void OnDisable() => Engine.Of(World).Particles.Remove(this);

    private void ForEach(bool withChildren, Action<ParticleEmitter> act)
    {
        if (!withChildren)
        {
            act(this);
            return;
        }

        // A scratch list per call depth keeps playing and stopping with children free of allocation.
        var scratch = s_Scratch ??= new Stack<List<ParticleEmitter>>();
        var emitters = scratch.Count > 0 ? scratch.Pop() : new List<ParticleEmitter>();
        try
        {
            SceneObject.GetComponentsInChildren(emitters, includeInactive: true);
            foreach (var e in emitters)
            {
                act(e);
            }
        }
        finally
        {
            emitters.Clear();
            scratch.Push(emitters);
        }
    }

    private void PlayOne()
    {
        if (m_Playing)
        {
            return;
        }

        m_Playing = true;
        m_Emitting = true;
        m_Elapsed = 0f;
        m_CycleTime = 0f;
        m_NextBurst = 0;
        m_RateCarry = 0f;
        m_NeedsSeed = true;
    }

    private void StopOne(bool clear)
    {
        m_Playing = false;
        m_Emitting = false;
        if (clear)
        {
            m_Count = 0;
        }
    }

    private void MoveParticles(float delta)
    {
        var pull = new Vector3(0f, -Gravity * StandardGravity * delta, 0f);
        if (SimulationSpace == SimulationSpace.Local && pull.Y != 0f)
        {
            // Gravity pulls down the world; in the emitter's space that is its turned down.
            pull = Vector3.Transform(pull, Quaternion.Conjugate(Transform.Rotation));
        }

        var particles = m_Particles;
        int i = 0;
        while (i < m_Count)
        {
            ref var p = ref particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--m_Count];
                continue;
            }

            p.Velocity += pull;
            p.Position += p.Velocity * delta;
            i++;
        }
    }

    private void EmitFor(float delta)
    {
        float before = m_Elapsed - StartDelay;
        m_Elapsed += delta;
        float active = m_Elapsed - StartDelay;
        if (active < 0f)
        {
            return;
        }

        // Only the part of the frame after the delay, and for a single cycle only up to its end.
        float from = MathF.Max(before, 0f);
        float to = Loop ? active : MathF.Min(active, Duration);
        float window = MathF.Max(0f, to - from);
        bool first = before <= 0f && m_NextBurst == 0;
        bool allowed = m_Emitting && EmissionEnabled && StartLifetime > 0f;
        if (allowed && Rate > 0f)
        {
            m_RateCarry += Rate * window;
            int births = (int)m_RateCarry;
            m_RateCarry -= births;
            Emit(births);
        }

        if (window > 0f || first)
        {
            RunBursts(window, allowed);
        }

        if (!Loop && active >= Duration)
        {
            m_Emitting = false;
        }

        if (!m_Emitting && m_Count == 0 && !Loop)
        {
            m_Playing = false;
        }
    }

    // Bursts whose time passes while emission is off are passed over, not kept for later.
    private void RunBursts(float window, bool fire)
    {
        m_CycleTime += window;
        if (Loop && Duration > 0f)
        {
            while (m_CycleTime >= Duration)
            {
                FireBurstsUpTo(Duration, inclusive: false, fire);
                m_CycleTime -= Duration;
                m_NextBurst = 0;
            }
        }
        else if (!Loop)
        {
            m_CycleTime = MathF.Min(m_CycleTime, Duration);
        }

        FireBurstsUpTo(m_CycleTime, inclusive: true, fire);
    }

    private void FireBurstsUpTo(float cycleTime, bool inclusive, bool fire)
    {
        while (m_NextBurst < m_Bursts.Length)
        {
            var b = m_Bursts[m_NextBurst];
            if (inclusive ? b.Time > cycleTime : b.Time >= cycleTime)
            {
                break;
            }

            if (fire)
            {
                Emit(b.Count);
            }

            m_NextBurst++;
        }
    }

    /// <summary>Births <paramref name="count"/> particles now, as many as there is room for.</summary>
    public void Emit(int count)
    {
        count = Math.Min(count, m_MaxParticles - m_Count);
        if (count <= 0 || StartLifetime <= 0f)
        {
            return;
        }

        if (m_Particles.Length < m_MaxParticles)
        {
            Array.Resize(ref m_Particles, m_MaxParticles);
        }

        if (m_NeedsSeed)
        {
            m_NeedsSeed = false;
            m_Random = new ParticleRandom(Seed != 0 ? Seed : s_Streams = s_Streams * 747796405u + 2891336453u);
        }

        bool world = SimulationSpace == SimulationSpace.World;
        var toWorld = ScaleWithHierarchy ? Transform.LocalToWorld : Unscaled(Transform);
        float sizeScale = world && ScaleWithHierarchy ? MathF.Abs(Transform.LossyScale.X) : 1f;
        uint color = StartColor.ToRgba32();
        for (int n = 0; n < count; n++)
        {
            SampleShape(out var position, out var direction);
            var velocity = direction * StartSpeed;
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                velocity = Vector3.TransformNormal(velocity, toWorld);
            }

            m_Particles[m_Count++] = new Particle
            {
                Position = position,
                Velocity = velocity,
                Age = 0f,
                Lifetime = StartLifetime,
                Size = StartSize * sizeScale,
                Color = color,
            };
        }
    }

    /// <summary>The object's placement without its scale: what a particle follows when it does not scale with the hierarchy.</summary>
    internal static Matrix4x4 Unscaled(Transform t) => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Circle:
            {
                float a = m_Random.Next() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt(m_Random.Next());
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = direction * r;
                return;
            }

            case EmitterShape.Cone:
            {
                float a = m_Random.NextSigned() * ConeAngle * (MathF.PI / 180f);
                direction = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
                position = Vector3.Zero;
                return;
            }

            case EmitterShape.Box:
            {
                var half = BoxSize * 0.5f;
                position = new Vector3(m_Random.NextSigned() * half.X, m_Random.NextSigned() * half.Y, m_Random.NextSigned() * half.Z);
                direction = Vector3.UnitY;
                return;
            }

            default:
            {
                float a = m_Random.Next() * MathF.Tau;
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = Vector3.Zero;
                return;
            }
        }
    }
}
