/*
 * Checks that a LightningAnim stretches a strip of unit length between two points, tiles its
 * texture by length and steps through the texture's frames. MakeBeam builds the object and runs
 * one host step, after which a test calls SetPosition with coordinates or with two transforms.
 * Coordinates and the first placement take effect at once, while moved transforms and the texture
 * frames need further host steps.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World.Effects;

public sealed class LightningAnimTests : ResourceTest
{
    /// <summary>
    /// The material and pxRatio are set before the first step, so the component finds both when it
    /// starts.
    /// </summary>
    private (LightningAnim Beam, MeshRenderer Renderer) MakeBeam(float pxRatio = 1f)
    {
        var obj = new SceneObject("beam");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material("beam-missing-shader");
        var beam = obj.AddComponent<LightningAnim>();
        beam.pxRatio = pxRatio;
        // A step of no length lets the component start without moving its animation on.
        Host.Step(0f);
        return (beam, renderer);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_beam_reaches_from_start_to_end_and_tiles_its_texture_by_length()
    {
        var (beam, renderer) = MakeBeam(pxRatio: 2f);

        beam.SetPosition(1, 2, 0, 1, 8, 0);

        Transform t = beam.Transform;
        Assert.Equal(6f, t.LocalScale.Z, 4);
        AssertNear(new Vector3(1, 2, 0), t.Position);
        AssertNear(Vector3.UnitY, t.Forward);
        // The far end of the unit strip lands on the end point.
        AssertNear(new Vector3(1, 8, 0), t.TransformPoint(Vector3.UnitZ));
        // Length 6 over a pxRatio of 2 gives 3 tiles along the beam. The 0.2 across shows one of
        // five stacked frames.
        Assert.Equal(new Vector2(3f, 0.2f), renderer.Material!.MainTextureScale);
        Assert.NotNull(renderer.Mesh);
    }

    [Fact]
    public void The_beam_follows_moving_transforms_and_its_end_balls_go_with_it()
    {
        var (beam, renderer) = MakeBeam();
        var from = new SceneObject("from").Transform;
        var to = new SceneObject("to").Transform;
        beam.mLightBallTo = new SceneObject("ball").Transform;
        to.Position = new Vector3(3, 0, 0);
        beam.SetPosition(from, to);

        from.Position = new Vector3(0, 4, 0);
        to.Position = new Vector3(6, 12, 0);
        // The transforms moved after SetPosition, so the beam catches up only in its frame update.
        // From (0, 4) to (6, 12) is (6, 8): length 10, direction (0.6, 0.8).
        Host.Step(0.001f);

        AssertNear(new Vector3(0, 4, 0), beam.Transform.Position);
        Assert.Equal(10f, beam.Transform.LocalScale.Z, 4);
        AssertNear(new Vector3(0.6f, 0.8f, 0), beam.Transform.Forward);
        AssertNear(new Vector3(6, 12, 0), beam.mLightBallTo.Position);
        Assert.Equal(10f, renderer.Material!.MainTextureScale.X, 4);
    }

    [Fact]
    public void Transforms_that_do_not_move_do_not_lay_the_beam_again()
    {
        var (beam, _) = MakeBeam();
        var from = new SceneObject("from").Transform;
        var to = new SceneObject("to").Transform;
        to.Position = new Vector3(0, 2, 0);
        beam.SetPosition(from, to);
        // Read after SetPosition, which lays the beam once; the same number two frames later shows
        // that the transform was left alone.
        int version = beam.Transform.Version;

        Host.Step(0.001f);
        Host.Step(0.001f);

        Assert.Equal(version, beam.Transform.Version);
    }

    [Fact]
    public void The_frames_advance_thirty_times_a_second_through_the_stacked_offsets()
    {
        var (beam, renderer) = MakeBeam();
        beam.SetPosition(0, 0, 0, 0, 1, 0);
        var offsets = new List<float>();

        for (int frame = 0; frame < 60; frame++)
        {
            Host.Step(1f / 60f);
            offsets.Add(renderer.Material!.MainTextureOffset.Y);
        }

        // At 60 steps a second each offset is seen about twice, so repeats in a row are folded.
        // One second then holds some 30 changes, give or take one for rounding.
        float[] distinct = offsets.Where((v, i) => i == 0 || v != offsets[i - 1]).ToArray();
        Assert.InRange(distinct.Length, 29, 31);
        // Five offsets 0.2 apart, then back to 0.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 0f, 0.2f], distinct[..7].Select(v => MathF.Round(v, 4)));
    }
}
