/*
 * Checks the vertices and draw state that a particle renderer hands to the backend. Burst makes
 * one still particle two units wide, m_Fixture.Frame draws it, and Drawn and Bounds turn the
 * recorded command into a pixel rectangle. The fixture shows 10 pixels a unit with the world
 * origin at pixel (100, 50) and y pointing down, and the expected rectangles follow from that.
 */
using System.Numerics;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Rendering;

namespace Zantor.Platform.Tests.Particles;

public sealed class ParticleRendererTests
{
    private readonly RenderFixture m_Fixture = new();

    /// <summary>
    /// The defaults give a square of 20 x 20 pixels centred on the position. The position is local,
    /// so a parent can move and scale it.
    /// </summary>
    private (ParticleEmitter Emitter, ParticleRenderer Renderer) Burst(Vector3 position, Action<ParticleEmitter>? setup = null, Transform? parent = null)
    {
        var o = new SceneObject("fx", parent);
        o.Transform.LocalPosition = position;
        var e = o.AddComponent<ParticleEmitter>();
        e.Seed = 3;
        e.Shape = EmitterShape.Point;
        e.StartSpeed = 0f;
        e.StartSize = 2f;
        e.Rate = 0f;
        e.Bursts = [new ParticleBurst(0f, 1)];
        setup?.Invoke(e);
        return (e, o.AddComponent<ParticleRenderer>());
    }

    /// <summary>
    /// Reads the latest list recorded for the main camera, and fails unless it holds exactly one
    /// command.
    /// </summary>
    private DrawVertex[] Drawn() => Assert.Single(m_Fixture.Backend.LastOf("MainCamera")!.Commands).Vertices;

    /// <summary>
    /// The smallest rectangle round the vertices. Min and Max throw on an empty array, so a
    /// particle that was not drawn fails here too.
    /// </summary>
    private static RectF Bounds(DrawVertex[] v) => RectF.FromMinMax(v.Min(x => x.Position.X), v.Min(x => x.Position.Y), v.Max(x => x.Position.X), v.Max(x => x.Position.Y));

    [Fact]
    public void A_particle_draws_as_a_camera_facing_square_of_its_size_in_the_renderers_order()
    {
        var (_, renderer) = Burst(new Vector3(2, 1, 0));
        renderer.SortingOrder = 7;
        m_Fixture.Frame();

        var command = Assert.Single(m_Fixture.Backend.LastOf("MainCamera")!.Commands);
        Assert.Equal(7, command.Command.SortingOrder);
        // No texture was set, so the plain white one stands in and the vertex colour shows
        // unchanged.
        Assert.Same(BuiltInTextures.White, command.Command.Texture);
        // 10 pixels a unit, the origin at (100, 50), y down: a 2-unit square round (2, 1).
        Assert.Equal(new RectF(110, 30, 20, 20), Bounds(command.Vertices));
        Assert.Equal(6, command.Vertices.Length);
    }

    [Fact]
    public void Scaling_with_the_hierarchy_grows_and_carries_local_particles_and_without_it_only_the_position_counts()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalScale = new Vector3(2, 2, 1);
        var (scaled, _) = Burst(new Vector3(1, 0, 0), parent: parent);
        m_Fixture.Frame();
        // The parent's scale of 2 puts the particle at x = 2, pixel 120, and makes it 4 units
        // wide: 120 - 20 = 100 to 140.
        Assert.Equal(new RectF(100, 30, 40, 40), Bounds(Drawn()));

        // Changed after the birth, so it must act on a live particle. The centre stays at pixel
        // 120, but the width falls back to 20.
        scaled.ScaleWithHierarchy = false;
        m_Fixture.Frame();
        Assert.Equal(new RectF(110, 40, 20, 20), Bounds(Drawn()));
    }

    [Fact]
    public void Local_particles_follow_the_moved_emitter_when_drawn()
    {
        var (emitter, _) = Burst(Vector3.Zero);
        m_Fixture.Frame();
        // Local particles keep their place relative to the emitter, so the square's centre moves
        // to pixel 100 - 30 = 70 without a new birth.
        emitter.Transform.Position = new Vector3(-3, 0, 0);
        m_Fixture.Frame();
        Assert.Equal(new RectF(60, 40, 20, 20), Bounds(Drawn()));
    }

    [Fact]
    public void Colour_and_size_change_over_a_particles_life()
    {
        var (_, renderer) = Burst(Vector3.Zero, e =>
        {
            e.StartLifetime = 1f;
            e.UseColorOverLifetime = true;
            e.ColorAtBirth = Color.White;
            e.ColorAtDeath = new Color(1, 1, 1, 0);
            e.UseSizeOverLifetime = true;
            e.SizeAtBirth = 1f;
            e.SizeAtDeath = 0f;
        });
        // Multiplied with the particle's own colour: red comes from here and the fading alpha from
        // the particle.
        renderer.Color = new Color(1, 0, 0, 1);
        m_Fixture.Frame();
        // Half the lifetime, so alpha should be near 0.5 and the width near 10 of its 20 pixels.
        // The step also draws, which is why no Frame call follows.
        m_Fixture.Host.Step(0.5f);

        var v = Drawn();
        // Vertex colours are packed into bytes, so they are compared to two decimals only.
        var color = Color.FromRgba32(v[0].Color);
        Assert.Equal(1f, color.R, 2);
        Assert.Equal(0f, color.G, 2);
        Assert.InRange(color.A, 0.45f, 0.55f);
        Assert.InRange(Bounds(v).Width, 9f, 11f);
    }

    /// <summary>
    /// Clipping must not depend on whether the renderer has its own material, so both cases run the
    /// same checks.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_rectangle_scissors_the_particles_with_or_without_a_material(bool withMaterial)
    {
        var (_, renderer) = Burst(Vector3.Zero);
        if (withMaterial)
        {
            renderer.Material = new Material(m_Fixture.System.Shaders.Default, "particles");
        }

        // Given in world units, not pixels: x from -0.5 to 4 becomes 95 to 140, and y from -2 to 2
        // becomes 30 to 70.
        renderer.SetClipRect(RectF.FromMinMax(-0.5f, -2f, 4f, 2f));
        m_Fixture.Frame();

        var command = Assert.Single(m_Fixture.Backend.LastOf("MainCamera")!.Commands).Command;
        Assert.True(command.HasClip);
        Assert.Equal(new RectF(95, 30, 45, 40), command.Clip);

        // Null takes the clip away again; an empty rectangle would be a different request.
        renderer.SetClipRect(null);
        m_Fixture.Frame();
        Assert.False(Assert.Single(m_Fixture.Backend.LastOf("MainCamera")!.Commands).Command.HasClip);
    }
}
