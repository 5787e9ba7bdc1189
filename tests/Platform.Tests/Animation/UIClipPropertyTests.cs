/*
 * Plays animation clips through a ClipPlayer and checks that they drive a canvas group's alpha and
 * a graphic's colour channels. Dialog builds the scene and clip shared by two tests; the third
 * builds a smaller scene with one curve that cannot find its component. Time moves only when a
 * test steps the fixture's host, so each test calls Play first, then steps, then reads the
 * components or the vertices the backend recorded.
 */
using System.Numerics;
using Zantor.Platform.Animation;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Platform.Tests.Animation;

public sealed class UIClipPropertyTests
{
    private readonly UIFixture m_Fixture = new(withEvents: false);

    /// <summary>A dialog whose group fades in over a second while its image turns from white to red
    /// (green and blue fall in a line) and its alpha jumps to a half at 0.5 s.</summary>
    private (ClipPlayer Player, CanvasGroup Group, Image Image) Dialog()
    {
        var group = m_Fixture.Add<CanvasGroup>("Dialog", null, Vector2.Zero, new Vector2(100, 60));
        var image = m_Fixture.AddImage("Back", group.Transform, Vector2.Zero, new Vector2(80, 40), Color.White);
        // An empty path binds a curve to the player's own object, and "Back" to the child of that
        // name. The blue curve spells its component and property in another case than the green
        // one, and the tests expect both channels to move alike, so binding must ignore case.
        var clip = new AnimationClip("come", 1f, ClipWrap.Once,
        [
            new ClipCurve("", "canvasgroup", "alpha", [new ClipKey(0f, 0f), new ClipKey(1f, 1f)]),
            new ClipCurve("Back", "graphic", "color.g", [new ClipKey(0f, 1f), new ClipKey(1f, 0f)]),
            new ClipCurve("Back", "Graphic", "Color.B", [new ClipKey(0f, 1f), new ClipKey(1f, 0f)]),
            new ClipCurve("Back", "graphic", "color.a", [new ClipKey(0f, 1f, KeyInterpolation.Constant), new ClipKey(0.5f, 0.5f, KeyInterpolation.Constant)]),
        ]);
        var player = group.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Clip = clip;
        return (player, group, image);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, 0.75f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f, 0.25f, 0.5f)]
    [InlineData(2f, 1f, 0f, 0.5f)]
    public void A_clip_drives_a_canvas_groups_alpha_and_a_graphics_colour(float time, float alpha, float greenAndBlue, float imageAlpha)
    {
        var (player, group, image) = Dialog();
        Assert.True(player.Play());
        // Time 0.75 steps at t = 0, 0.25 and 0.5. Time 2 takes eight steps, a second past the
        // clip's end, where the last key values must hold. The small margin keeps rounding from
        // adding a step.
        for (float t = 0f; t < time - 1e-4f; t += 0.25f)
        {
            m_Fixture.Host.Step(0.25f);
        }

        Assert.Equal(alpha, group.Alpha, 4);
        // No curve touches red, so it must keep white's exact 1.
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(greenAndBlue, image.Color.G, 4);
        Assert.Equal(greenAndBlue, image.Color.B, 4);
        Assert.Equal(imageAlpha, image.Color.A, 4);
    }

    [Fact]
    public void The_animated_alpha_and_colour_reach_the_drawn_vertices()
    {
        var (player, _, _) = Dialog();
        player.Play();
        m_Fixture.Host.StepFrames(3, 0.25f);

        var drawn = Assert.Single(m_Fixture.Backend.LastOf("UICamera")!.Commands);
        // Vertex colours are packed, so fractions come back rounded and are checked as ranges,
        // while a full channel returns exactly.
        var c = Color.FromRgba32(drawn.Vertices[0].Color);
        // Group alpha 0.75 times the image's 0.5; green and blue at a quarter.
        Assert.InRange(c.A, 0.37f, 0.38f);
        Assert.Equal(1f, c.R);
        Assert.InRange(c.G, 0.24f, 0.26f);
    }

    [Fact]
    public void A_curve_on_an_object_without_the_component_is_skipped_and_the_rest_play()
    {
        // This object has a canvas group but no graphic, so the first curve has nothing to drive.
        var group = m_Fixture.Add<CanvasGroup>("Dialog", null, Vector2.Zero, new Vector2(100, 60));
        var clip = new AnimationClip("come", 1f, ClipWrap.Once,
        [
            new ClipCurve("", "graphic", "color.a", [new ClipKey(0f, 0f), new ClipKey(1f, 1f)]),
            new ClipCurve("", "canvasgroup", "alpha", [new ClipKey(0f, 0f), new ClipKey(1f, 1f)]),
        ]);
        var player = group.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        // Opened before Play, so that an error logged while the clip starts is caught as well as
        // one from the step.
        using var log = new LogCapture();
        player.Play("come");
        m_Fixture.Host.Step(0.5f);

        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Contains(log.Errors, l => l.Contains("has no graphic"));
    }
}
