/*
 * Checks that a particle renderer finds the rectangle mask above it and clips its draw command to
 * it, both in the recorded commands and in the finished pixels. MaskedBurst puts an emitter under
 * a mask, m_Fixture.Frame draws, and Particles picks out the renderer's command. The mask and the
 * clip are looked at after a frame, so a test that changes the hierarchy or the mask must draw
 * again before it asserts.
 */
using System.Numerics;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.Particles;

/// <summary>Particles placed inside a dialog, under a UI rectangle mask (a canvas unit is a pixel there).</summary>
public sealed class ParticleMaskTests
{
    private readonly UIFixture m_Fixture = new(withEvents: false);

    /// <summary>A mask of 60 x 40 round canvas (20, 0): target pixels 90..150 by 30..70.</summary>
    private (RectMask Mask, ParticleRenderer Renderer) MaskedBurst()
    {
        var mask = m_Fixture.Add<RectMask>("Area", null, new Vector2(20, 0), new Vector2(60, 40));
        // Being a child of the mask's transform is all that ties the particles to the mask;
        // nothing is assigned on the renderer.
        var o = new SceneObject("Burst", mask.Transform);
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.Seed = 1;
        emitter.Shape = EmitterShape.Point;
        emitter.StartSpeed = 0f;
        // Far larger than the mask's 60 x 40, so the mask alone decides which pixels are covered.
        emitter.StartSize = 200f;
        emitter.Rate = 0f;
        emitter.Bursts = [new ParticleBurst(0f, 3)];
        return (mask, o.AddComponent<ParticleRenderer>());
    }

    /// <summary>
    /// Single throws unless exactly one command comes from the renderer, so this also checks that
    /// the burst is drawn as one batch.
    /// </summary>
    private RecordedCommand Particles(ParticleRenderer renderer) => m_Fixture.Drawn.Commands.Single(c => ReferenceEquals(c.Source, renderer));

    [Fact]
    public void The_enclosing_rect_mask_clips_the_particles_in_the_draw_list()
    {
        var (mask, renderer) = MaskedBurst();
        m_Fixture.Frame();

        Assert.Same(mask, renderer.Mask);
        var drawn = Particles(renderer);
        // Three particles of two triangles each, 3 * 6 vertices.
        Assert.Equal(18, drawn.Vertices.Length);
        // The particles spill far beyond the mask (200 units wide); the scissor keeps its rectangle only.
        Assert.True(drawn.Vertices.Max(v => v.Position.X) > 150);
        Assert.True(drawn.Command.HasClip);
        Assert.Equal(new RectF(90, 30, 60, 40), drawn.Command.Clip);

        // The clip follows the mask as it moves.
        ((UIRect)mask.Transform).AnchoredPosition = new Vector2(-20, 0);
        m_Fixture.Frame();
        // Canvas 0 is target pixel 100, so the left edge is 100 - 20 - 30 = 50.
        Assert.Equal(new RectF(50, 30, 60, 40), Particles(renderer).Command.Clip);
    }

    [Fact]
    public void Pixels_outside_the_mask_stay_clear_of_particles()
    {
        var (_, _) = MaskedBurst();
        m_Fixture.Frame();

        var image = m_Fixture.Pixels();
        // The points are in canvas units, where the mask spans -10..50 by -20..20. The first two
        // lie inside; the other three lie just past its right, upper or lower, and left edges,
        // where the oversized squares would show if they were not clipped.
        Assert.Equal(Color.White, UIFixture.At(image, 20, 0));
        Assert.Equal(Color.White, UIFixture.At(image, 45, 15));
        Assert.Equal(Color.Black, UIFixture.At(image, 55, 0));
        Assert.Equal(Color.Black, UIFixture.At(image, 20, 25));
        Assert.Equal(Color.Black, UIFixture.At(image, -15, 0));
    }

    [Fact]
    public void Switching_the_mask_off_or_taking_the_particles_out_ends_the_clipping()
    {
        var (mask, renderer) = MaskedBurst();
        m_Fixture.Frame();
        // A disabled mask no longer counts as enclosing, though the particles are still its
        // children.
        mask.Enabled = false;
        m_Fixture.Frame();
        Assert.Null(renderer.Mask);
        Assert.False(Particles(renderer).Command.HasClip);

        mask.Enabled = true;
        m_Fixture.Frame();
        Assert.True(Particles(renderer).Command.HasClip);

        // The mask stays enabled here, so only the change of parent can end the clipping.
        renderer.Transform.SetParent(m_Fixture.Root);
        m_Fixture.Frame();
        Assert.Null(renderer.Mask);
        Assert.False(Particles(renderer).Command.HasClip);
    }

    [Fact]
    public void A_mask_without_area_hides_the_particles()
    {
        var (mask, renderer) = MaskedBurst();
        ((UIRect)mask.Transform).SizeDelta = new Vector2(0, 40);
        m_Fixture.Frame();

        // Collected as a list because Particles would throw if the renderer drew nothing, which is
        // one of the two accepted results.
        var drawn = m_Fixture.Drawn.Commands.Where(c => ReferenceEquals(c.Source, renderer)).ToList();
        // Either no command or an empty clip will do. An empty clip must not be taken for no clip,
        // which would show the whole burst.
        Assert.True(drawn.Count == 0 || drawn[0].Command.Clip.IsEmpty);
        Assert.Equal(Color.Black, UIFixture.At(m_Fixture.Pixels(), 20, 0));
    }
}
