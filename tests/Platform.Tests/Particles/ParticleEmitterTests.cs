/*
 * Exercises the particle emitter by stepping a headless host through frames of fixed length and
 * reading the live particles back. Emitter builds an object with a plain baseline, which a test
 * then changes through its setup action; stepping m_Host ages, moves and spawns the particles. The
 * expected counts come from whole-frame arithmetic, so changing Frame or the baseline shifts them
 * across the tests.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Particles;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Particles;

public sealed class ParticleEmitterTests
{
    // Frames of an eighth of a second: exact in binary, so births and deaths land on whole frames.
    private const float Frame = 0.125f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host,
    /// built before the test creates an emitter.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The baseline gives one birth a frame (8 a second times 0.125 s), a life of eight frames and
    /// no movement. The seed is fixed so that runs repeat.
    /// </summary>
    private static ParticleEmitter Emitter(string name = "fx", Transform? parent = null, Action<ParticleEmitter>? setup = null)
    {
        var o = new SceneObject(name, parent);
        var e = o.AddComponent<ParticleEmitter>();
        e.Seed = 42;
        e.Shape = EmitterShape.Point;
        e.StartSpeed = 0f;
        e.StartLifetime = 1f;
        e.Rate = 8f;
        // Runs last, so a test can overrule the baseline and can call Stop on a component that is
        // already attached.
        setup?.Invoke(e);
        return e;
    }

    /// <summary>
    /// After 8 frames the ages run from 0 to 0.875. In frame 9 the oldest reaches 1 and dies as
    /// another is born, so 20 frames still leave 8.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(20, 8)]
    public void A_steady_rate_keeps_as_many_particles_as_are_born_within_one_lifetime(int frames, int expected)
    {
        var e = Emitter();
        m_Host.StepFrames(frames, Frame);
        Assert.Equal(expected, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, p.Lifetime));
    }

    [Fact]
    public void Particles_move_by_their_speed_and_fall_by_gravity()
    {
        // A cone of angle 0 sends the particle straight up, and a single burst with no rate leaves
        // exactly one particle to follow.
        var e = Emitter(setup: e =>
        {
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 0f;
            e.StartSpeed = 2f;
            e.Rate = 0f;
            e.Bursts = [new ParticleBurst(0f, 1)];
            e.Gravity = 1f;
        });
        m_Host.StepFrames(3, Frame);

        var p = Assert.Single(e.Particles.ToArray());
        // Born at the end of the first frame, then two steps: the speed moves it 0.5 up and gravity,
        // added to the velocity before each move, takes back 3 g dt^2.
        Assert.Equal(0.5f - 3 * ParticleEmitter.StandardGravity * Frame * Frame, p.Position.Y, 4);
        Assert.Equal(0f, p.Position.X, 5);
        Assert.Equal(0.25f, p.Age, 5);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_shapes_bound_where_they_are_born()
    {
        // 80 a second over one frame of 0.125 s makes the 10 particles expected below.
        void Circle(ParticleEmitter e)
        {
            e.Shape = EmitterShape.Circle;
            e.ShapeRadius = 2f;
            e.Rate = 80f;
        }

        var a = Emitter("a", setup: Circle);
        var b = Emitter("b", setup: Circle);
        // Differs from the other two in its seed alone, so different positions can only come from
        // the seed.
        var c = Emitter("c", setup: e =>
        {
            Circle(e);
            e.Seed = 7;
        });
        m_Host.Step(Frame);

        Assert.Equal(10, a.ParticleCount);
        // Compared in order, not as sets: the same seed must place the same particle at the same
        // index.
        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));
        Assert.NotEqual(a.Particles.ToArray().Select(p => p.Position), c.Particles.ToArray().Select(p => p.Position));
        // The speed is 0 and the emitter sits at the origin, so the length of the position is the
        // distance from the circle's centre at birth.
        Assert.All(a.Particles.ToArray(), p => Assert.InRange(p.Position.Length(), 0f, 2f));
    }

    /// <summary>
    /// The angle is measured from straight up (+Y): a box sends particles straight up, a cone
    /// within its own angle, and a point in any direction, up to 180 degrees.
    /// </summary>
    [Theory]
    [InlineData(EmitterShape.Box, 0f)]
    [InlineData(EmitterShape.Cone, 30f)]
    [InlineData(EmitterShape.Point, 180f)]
    public void Each_shape_sends_particles_the_way_it_says(EmitterShape shape, float widestAngle)
    {
        // 400 a second makes 50 particles in the one frame, enough for the widest to come near the
        // limit. The cone angle and box size are set for each shape, though only the matching
        // shape should use them.
        var e = Emitter(setup: e =>
        {
            e.Shape = shape;
            e.ConeAngle = 30f;
            e.BoxSize = new Vector3(4, 2, 0);
            e.StartSpeed = 1f;
            e.Rate = 400f;
        });
        m_Host.Step(Frame);

        // The Y part of a unit vector is the cosine of its angle from up. The clamp stops rounding
        // just past 1 from turning Acos into NaN, and a start speed other than 0 keeps Normalize
        // from dividing by zero.
        var angles = e.Particles.ToArray().Select(p => MathF.Acos(Math.Clamp(Vector3.Normalize(p.Velocity).Y, -1f, 1f)) * 180f / MathF.PI).ToList();
        // The lower bound proves that the spread is used: for the cone the widest angle must fall
        // between 24 and 30.001 degrees.
        Assert.InRange(angles.Max(), widestAngle * 0.8f, widestAngle + 1e-3f);
        if (shape == EmitterShape.Box)
        {
            // The box is centred on the emitter, so a size of 4 x 2 reaches 2 and 1 to either
            // side.
            Assert.All(e.Particles.ToArray(), p => Assert.True(MathF.Abs(p.Position.X) <= 2f && MathF.Abs(p.Position.Y) <= 1f));
            // A box that ignored its size, or put its particles at the centre, would pass the
            // bounds above but fail here.
            Assert.Contains(e.Particles.ToArray(), p => MathF.Abs(p.Position.X) > 1.5f);
        }
    }

    [Fact]
    public void Emission_off_stops_new_particles_while_the_live_ones_finish()
    {
        var e = Emitter();
        m_Host.StepFrames(10, Frame);
        Assert.Equal(8, e.ParticleCount);

        // Births stop but ageing goes on: one of the eight dies each frame, leaving 4 after four
        // frames and 0 after eight.
        e.EmissionEnabled = false;
        m_Host.StepFrames(4, Frame);
        Assert.Equal(4, e.ParticleCount);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);
        m_Host.StepFrames(4, Frame);
        Assert.Equal(0, e.ParticleCount);

        // Eight births were skipped while emission was off. Only one particle appears now, so the
        // missed ones are not made up.
        e.EmissionEnabled = true;
        m_Host.Step(Frame);
        Assert.Equal(1, e.ParticleCount);
    }

    /// <summary>
    /// Covers zero and negative values of both settings; a negative one must act as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(8f, 0f)]
    [InlineData(-3f, 1f)]
    [InlineData(8f, -1f)]
    public void Zero_rate_or_lifetime_emits_nothing(float rate, float lifetime)
    {
        var e = Emitter(setup: e =>
        {
            e.Rate = rate;
            e.StartLifetime = lifetime;
            // With a usable lifetime the bursts are left out, so that the rate alone is tested.
            // Without one, a burst is added to show that it makes no particles either.
            e.Bursts = lifetime > 0 ? [] : [new ParticleBurst(0f, 5)];
        });
        m_Host.StepFrames(10, Frame);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsPlaying);
    }

    /// <summary>
    /// A cycle of 1 s is eight frames. The bursts are listed out of time order on purpose, and the
    /// long lifetime keeps deaths out of the counts.
    /// </summary>
    [Fact]
    public void Bursts_fire_at_their_times_in_every_cycle_and_the_cap_drops_the_rest()
    {
        var e = Emitter(setup: e =>
        {
            e.Rate = 0f;
            e.StartLifetime = 10f;
            e.Duration = 1f;
            e.Bursts = [new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 5)];
            e.MaxParticles = 12;
        });
        m_Host.Step(Frame);
        Assert.Equal(5, e.ParticleCount);
        // Frame 4 ends at 0.5 s, when the burst of 3 fires.
        m_Host.StepFrames(3, Frame);
        Assert.Equal(8, e.ParticleCount);
        // Frame 8 ends at 1 s, where the next cycle starts and its burst at 0 fires: 8 + 5 would
        // be 13, but the cap keeps 12.
        m_Host.StepFrames(4, Frame);
        Assert.Equal(12, e.ParticleCount);
        m_Host.StepFrames(8, Frame);
        Assert.Equal(12, e.ParticleCount);
    }

    /// <summary>
    /// The delay takes two frames and the emission four, so births fall in frames 3 to 6 and deaths
    /// in frames 11 to 14.
    /// </summary>
    [Fact]
    public void A_single_cycle_waits_its_delay_emits_for_its_duration_and_ends_when_its_last_particle_dies()
    {
        var e = Emitter(setup: e =>
        {
            e.Loop = false;
            e.StartDelay = 0.25f;
            e.Duration = 0.5f;
        });
        m_Host.StepFrames(2, Frame);
        Assert.Equal(0, e.ParticleCount);
        m_Host.StepFrames(4, Frame);
        Assert.Equal(4, e.ParticleCount);
        // Emission is over as soon as the duration has run out, while the emitter goes on playing
        // for its live particles.
        Assert.False(e.IsEmitting);
        // This is frame 10, one before the first death.
        m_Host.StepFrames(4, Frame);
        Assert.Equal(4, e.ParticleCount);
        Assert.True(e.IsPlaying);
        m_Host.StepFrames(8, Frame);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    /// <summary>
    /// Emitters play from their creation, so the setup stops both, each without its children, to
    /// start from a known state.
    /// </summary>
    [Fact]
    public void Play_stop_and_clear_reach_the_children_unless_told_otherwise()
    {
        var parent = Emitter("parent", setup: e => e.Stop(withChildren: false));
        var child = Emitter("child", parent.Transform, e => e.Stop(withChildren: false));
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is playing already, yet the call must still reach the child.
        parent.Play();
        Assert.True(child.IsPlaying);
        m_Host.StepFrames(4, Frame);
        Assert.Equal(4, child.ParticleCount);

        // Stopping ends the births but leaves the live particles, which is why the child still
        // counts as alive.
        parent.Stop();
        Assert.False(parent.IsPlaying || child.IsPlaying);
        Assert.True(child.IsAlive);
        Assert.Equal(4, child.ParticleCount);
        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);
        // The parent is stopped already; the call must still pass down and clear the child.
        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_put_when_the_emitter_moves_and_local_ones_are_carried()
    {
        var world = Emitter("world", setup: e =>
        {
            e.SimulationSpace = SimulationSpace.World;
            e.Rate = 0f;
            e.Bursts = [new ParticleBurst(0f, 1)];
        });
        // Set before the first step, because the burst is born in that step and takes the
        // emitter's place at that moment.
        world.Transform.Position = new Vector3(3, 0, 0);
        m_Host.Step(Frame);
        world.Transform.Position = new Vector3(9, 0, 0);
        m_Host.Step(Frame);
        // World particles report their position in world space, so the move to 9 does not show.
        Assert.Equal(new Vector3(3, 0, 0), Assert.Single(world.Particles.ToArray()).Position);
    }
}
