/*
 * Checks that rect masks and stencil masks limit drawing and pointer hits to their area, also when
 * one mask lies inside another. Nested builds one scene for either kind of mask, and the tests
 * read from it the rendered pixels, the draw commands or the raycast hits. The last test builds
 * its own scene and registers a ClipSpy to see which clip a mask passes on. Layout, clipping and
 * drawing take effect in a frame, so each scene runs one before it is inspected.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.Tests.UI;

public class MaskTests
{
    // Outer mask: canvas x -50..50, y -30..30. Inner mask inside it: x 20..60, y -20..20, so its
    // right part lies outside the outer one. The content fills the whole screen under the inner mask.
    private static (UIFixture F, Image Content, Image After) Nested<TMask>(bool stencil) where TMask : UIBehaviour, new()
    {
        var f = new UIFixture();
        var outer = f.AddImage("outer", null, Vector2.Zero, new Vector2(100, 60), Color.White);
        outer.SceneObject.AddComponent<TMask>();
        var inner = f.AddImage("inner", outer.Transform, new Vector2(40, 0), new Vector2(40, 40), Color.White);
        inner.SceneObject.AddComponent<TMask>();
        if (stencil)
        {
            // The mask images would otherwise show up in the pixels. Stencil masks can hide their
            // graphic; with rect masks the images are painted black like the background instead.
            outer.GetComponent<StencilMask>()!.ShowMaskGraphic = false;
            inner.GetComponent<StencilMask>()!.ShowMaskGraphic = false;
        }
        else
        {
            outer.Color = Color.Black;
            inner.Color = Color.Black;
        }

        var content = f.AddImage("content", inner.Transform, Vector2.Zero, new Vector2(400, 200), Color.Red);
        // Drawn after the masks, beside them: no mask clips it.
        var after = f.AddImage("after", null, new Vector2(-80, 0), new Vector2(20, 20), Color.Green);
        f.Frame();
        return (f, content, after);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nested_masks_clip_drawing_to_both_of_their_areas(bool stencil)
    {
        var (f, _, _) = stencil ? Nested<StencilMask>(true) : Nested<RectMask>(false);
        var pixels = f.Pixels();

        Assert.Equal(Color.Red, UIFixture.At(pixels, 35, 0));
        Assert.Equal(Color.Red, UIFixture.At(pixels, 45, 15));
        Assert.Equal(Color.Black, UIFixture.At(pixels, 55, 0)); // inside the inner mask, outside the outer
        Assert.Equal(Color.Black, UIFixture.At(pixels, 10, 0)); // inside the outer mask only
        // Above the inner mask, whose top is at y 20, but still inside the outer one.
        Assert.Equal(Color.Black, UIFixture.At(pixels, 35, 25));
        Assert.Equal(Color.Black, UIFixture.At(pixels, -95, 45));
        Assert.Equal(Color.Green, UIFixture.At(pixels, -80, 0));
    }

    [Fact]
    public void A_rect_mask_becomes_the_scissor_of_the_commands_below_it()
    {
        var (f, content, after) = Nested<RectMask>(false);
        var command = f.CommandOf(content).Command;
        Assert.True(command.HasClip);
        // The overlap of both masks is x 20..50 and y -20..20 on the canvas. The clip is in screen
        // pixels, with the canvas centre at (100, 50), hence 120..150 and 30..70.
        Assert.Equal(RectF.FromMinMax(120, 30, 150, 70), command.Clip);
        Assert.False(f.CommandOf(after).Command.HasClip);
    }

    /// <summary>
    /// The reference is the nesting depth. Each mask writes its own value before its children and
    /// erases it after them, inner before outer, and the content tests against the innermost value,
    /// 2. If an erase were missing or out of order, later graphics could meet leftover stencil
    /// values.
    /// </summary>
    [Fact]
    public void Stencil_masks_write_before_their_children_and_erase_after_them_with_nested_references()
    {
        var (f, _, _) = Nested<StencilMask>(true);
        var steps = f.Drawn.Commands.Select(c => ($"{((Graphic)c.Source!).Name}", c.Command.Stencil, c.Command.StencilRef)).ToList();
        Assert.Equal(
        [
            ("outer", StencilMode.WriteMask, 1),
            ("inner", StencilMode.WriteMask, 2),
            ("content", StencilMode.TestMask, 2),
            ("inner", StencilMode.EraseMask, 2),
            ("outer", StencilMode.EraseMask, 1),
            ("after", StencilMode.None, 0),
        ], steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Masks_clip_pointer_hits_too(bool stencil)
    {
        var (f, content, _) = stencil ? Nested<StencilMask>(true) : Nested<RectMask>(false);
        var hits = new List<RaycastResult>();

        f.Events!.RaycastAll(UIFixture.Screen(35, 0), hits);
        Assert.Same(content, hits[0].Graphic);

        // The content would cover this point if it were not masked. Only its absence is checked,
        // since other graphics may still be hit here.
        f.Events.RaycastAll(UIFixture.Screen(55, 0), hits);
        Assert.DoesNotContain(hits, h => h.Graphic == content);

        // The list still holds the hits of earlier calls, so an empty result also shows that each
        // raycast starts it afresh.
        f.Events.RaycastAll(UIFixture.Screen(-90, 40), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_clippable_renderer_hears_the_clip_of_the_mask_that_encloses_it()
    {
        var f = new UIFixture();
        var mask = UIFixture.NewRect("mask", f.Root, new Vector2(10, 0), new Vector2(40, 20));
        mask.SceneObject.AddComponent<RectMask>();
        var holder = UIFixture.NewRect("particles", mask, Vector2.Zero, new Vector2(10, 10));
        var clippable = new ClipSpy(holder.SceneObject);
        // The spy is not a component of the scene, so it is registered by hand with the mask found
        // above its holder.
        RectMask.Enclosing(holder)!.AddClippable(clippable);
        f.Frame();

        // Canvas units are 0.1 world units: x -10..30 and y -10..10 become -1..3 and -1..1.
        Assert.True(clippable.Valid);
        Assert.Equal(-1f, clippable.Clip.X, 4);
        Assert.Equal(3f, clippable.Clip.XMax, 4);
        Assert.Equal(-1f, clippable.Clip.Y, 4);
        Assert.Equal(1f, clippable.Clip.YMax, 4);

        // An empty mask area is reported as an invalid clip on the next frame.
        mask.SizeDelta = Vector2.Zero;
        f.Frame();
        Assert.False(clippable.Valid);

        // Disabling the mask releases the renderer at once; no frame runs before the check.
        mask.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        Assert.True(clippable.Cleared);
    }

    /// <summary>
    /// Keeps the values of the latest clip call. Cleared is never reset, so a spy can show only one
    /// release.
    /// </summary>
    private sealed class ClipSpy(Zantor.Platform.Scene.SceneObject owner) : IClippable
    {
        public Zantor.Platform.Scene.SceneObject SceneObject => owner;

        public RectF Clip { get; private set; }

        public bool Valid { get; private set; }

        public bool Cleared { get; private set; }

        public void SetClipRect(RectF worldRect, bool valid)
        {
            Clip = worldRect;
            Valid = valid;
        }

        public void ClearClip() => Cleared = true;
    }
}
