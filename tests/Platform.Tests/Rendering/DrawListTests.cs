/*
 * Checks what a frame draws: which cameras run and in what order, what goes into each camera's
 * draw list, and where it lands on the target. Most tests fill a RenderFixture, call Frame and
 * read the recorded lists or the pixels. Its main camera stands at z = -100 and shows 10 units of
 * height on a 200 x 100 target, so a unit is 10 pixels and the origin is pixel (100, 50). Screen
 * points count y upwards, while vertices and target rectangles count it downwards. Broken content
 * must drop out without stopping the frame.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Text;
using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Rendering;

/// <summary>
/// Several tests count log messages, so the class joins the collection whose classes xUnit runs one
/// after another.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class DrawListTests
{
    [Fact]
    public void MainCameraNeverDrawsTheHiddenLayer()
    {
        var f = new RenderFixture();
        f.AddSprite("visible", new Vector3(0, 0, 0), Color.Red, layer: 8);
        f.AddSprite("hidden", new Vector3(1, 0, 0), Color.Blue, layer: 16);
        // A second camera that sees both layers proves that the hidden sprite can be drawn, and
        // that the main camera's culling mask is what leaves it out.
        var all = f.AddCamera("All", new Vector3(0, 0, -100), depth: 1);

        f.Frame();

        Assert.Equal(new[] { "visible" }, f.DrawnNames());
        Assert.Equal(new[] { "visible", "hidden" }, f.DrawnNames(all.Name));
    }

    /// <summary>
    /// The camera looks along +z from -100, so z = 90 is farther than z = -50. The background comes
    /// first although it is nearest, because its order is lowest; far-high comes last although it
    /// is far away. The two near-low sprites tie on both and keep the order in which they were
    /// added.
    /// </summary>
    [Fact]
    public void SortingOrderComesBeforeDepthAndFartherDrawsFirst()
    {
        var f = new RenderFixture();
        f.AddSprite("near-low", new Vector3(0, 0, -50), Color.Red, order: 0);
        f.AddSprite("far-low", new Vector3(0, 0, 90), Color.Red, order: 0);
        f.AddSprite("far-high", new Vector3(0, 0, 90), Color.Red, order: 5);
        f.AddSprite("background", new Vector3(0, 0, -60), Color.Red, order: -1000);
        f.AddSprite("near-low-2", new Vector3(0, 0, -50), Color.Red, order: 0);

        f.Frame();

        Assert.Equal(new[] { "background", "far-low", "near-low", "near-low-2", "far-high" }, f.DrawnNames());
    }

    [Fact]
    public void CamerasDrawByIncreasingDepthAndDisabledOnesOnlyWhenAsked()
    {
        var f = new RenderFixture();
        f.AddCamera("UICamera", new Vector3(0, 0, -100), depth: 10);
        f.AddCamera("Low", new Vector3(0, 0, -100), depth: -3);
        var off = f.AddCamera("Off", new Vector3(0, 0, -100));
        off.Enabled = false;

        f.Frame();
        Assert.Equal(new[] { "Low", "MainCamera", "UICamera" }, f.Backend.Drawn.Select(d => d.CameraName));

        // Render draws at once, even for a disabled camera, and its record is added after those of
        // the frame.
        Assert.True(off.Render());
        Assert.Equal("Off", f.Backend.Drawn[^1].CameraName);
    }

    /// <summary>
    /// Example: x = 2.5 gives 100 + 25 = 125 and y = -1 gives 50 - 10 = 40, with y counted upwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f)]
    [InlineData(-10f, -5f, 0f, 0f)]
    [InlineData(10f, 5f, 200f, 100f)]
    [InlineData(2.5f, -1f, 125f, 40f)]
    public void WorldAndScreenPointsRoundTrip(float wx, float wy, float sx, float sy)
    {
        var f = new RenderFixture();

        var screen = f.Main.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Z is the distance from the camera, not a depth between 0 and 1. The way back needs it to
        // find the right plane.
        Assert.Equal(100f, screen.Z, 3);

        var back = f.Main.ScreenToWorldPoint(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void ConversionFollowsTheCameraAndItsViewport()
    {
        var f = new RenderFixture();
        f.Main.Transform.Position = new Vector3(3, 2, -10);
        // The right half of the target is 100 x 100 pixels, so the aspect is 1 and the camera's
        // own position shows at x = 100 + 50 = 150.
        f.Main.ViewportRect = new RectF(0.5f, 0, 0.5f, 1);

        var centre = f.Main.WorldToScreenPoint(new Vector3(3, 2, 0));

        Assert.Equal(150f, centre.X, 3);
        Assert.Equal(50f, centre.Y, 3);
        Assert.Equal(1f, f.Main.Aspect, 3);
        // 25 pixels right of and above the centre are 2.5 units each, and a distance of 10 from z
        // = -10 gives z = 0.
        var back = f.Main.ScreenToWorldPoint(new Vector3(175, 75, 10));
        Assert.Equal(new Vector3(5.5f, 4.5f, 0), back);
    }

    [Fact]
    public void A_render_system_draws_to_its_engines_screen_as_the_screen_changes()
    {
        // Uses a host of its own instead of the fixture, because the test is about the link
        // between an engine's screen and its render system.
        var host = new Zantor.Platform.Hosting.HeadlessHost(new Zantor.Platform.Hosting.HostOptions { ScreenWidth = 640, ScreenHeight = 480 });
        var system = host.Engine.Rendering;
        var camera = new SceneObject("cam").AddComponent<Camera>();
        Assert.Equal((640, 480), (system.ScreenWidth, system.ScreenHeight));

        host.Engine.Screen.RequestResolution(320, 200, fullScreen: false);
        // The new size is checked after a step, which applies the request and builds the camera's
        // list for the new target.
        host.Step();

        Assert.Equal((320, 200), (camera.TargetWidth, camera.TargetHeight));
        Assert.Equal((320, 200), (camera.DrawList.TargetWidth, camera.DrawList.TargetHeight));
    }

    [Fact]
    public void AnExplicitAspectWidensTheViewUntilReset()
    {
        var f = new RenderFixture();
        // The height stays 10 units while the width becomes 40, so a unit is 5 pixels across (100
        // + 50 = 150) but still 10 pixels up (50 + 25 = 75).
        f.Main.Aspect = 4f;

        Assert.Equal(150f, f.Main.WorldToScreenPoint(new Vector3(10, 0, 0)).X, 3);
        Assert.Equal(75f, f.Main.WorldToScreenPoint(new Vector3(0, 2.5f, 0)).Y, 3);

        // The aspect follows the target again: 200 / 100 = 2.
        f.Main.ResetAspect();
        Assert.Equal(2f, f.Main.Aspect, 3);
        Assert.Equal(200f, f.Main.WorldToScreenPoint(new Vector3(10, 0, 0)).X, 3);
    }

    [Fact]
    public void SpriteCornersLandOnTheTargetPixels()
    {
        var f = new RenderFixture();
        f.AddSprite("one", new Vector3(1, 1, 0), Color.Red, size: 2f);

        f.Frame();

        // The square covers 0 to 2 on both axes. With y down, v[0] is its top left corner and v[2]
        // its bottom right; the six vertices form two triangles.
        var v = f.Backend.LastOf("MainCamera")!.Commands.Single().Vertices;
        Assert.Equal(6, v.Length);
        Assert.Equal(new Vector2(100, 30), v[0].Position);
        Assert.Equal(new Vector2(120, 50), v[2].Position);
        Assert.Equal(Color.Red.ToRgba32(), v[0].Color);
    }

    /// <summary>
    /// The area can vanish through a zero view size, a zero viewport width, or a zero viewport
    /// height together with a zero size.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0)]
    [InlineData(0f, 0f, 0f, 1f, 5)]
    [InlineData(0f, 0f, 1f, 0f, 0)]
    public void ACameraWithoutAreaIsSkipped(float x, float y, float w, float h, float size)
    {
        using var log = new LogCapture();
        var f = new RenderFixture();
        f.AddSprite("s", Vector3.Zero, Color.Red);
        f.Main.ViewportRect = new RectF(x, y, w, h);
        f.Main.OrthographicSize = size;

        f.Frame();
        f.Frame();

        Assert.Empty(f.Backend.Drawn);
        Assert.False(f.Main.Render());
        // Game code may convert points at any time, so even a camera without area must give finite
        // numbers instead of dividing by zero.
        var p = f.Main.WorldToScreenPoint(new Vector3(1, 1, 1));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        // Two frames, a direct Render and a conversion have met the bad camera by now, yet a
        // single message names it.
        Assert.Single(log.Lines, l => l.Text.Contains("MainCamera"));
    }

    /// <summary>
    /// A negative side counts as empty just as zero does.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 8)]
    public void ACameraOnAnEmptyRenderTextureIsSkipped(int width, int height)
    {
        var f = new RenderFixture();
        var empty = new RenderTexture("empty", width, height);
        var filming = f.AddCamera("Filming", new Vector3(0, 0, -100));
        filming.TargetTexture = empty;

        // A sprite showing it draws plain, and the frame goes on.
        var shown = f.AddSprite("shown", Vector3.Zero, Color.Red, size: 4, sprite: new Sprite("shown", empty, new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1f));
        using var log = new LogCapture();
        f.Frame();

        // The filming camera is skipped because its target has no pixels; the main camera still
        // draws.
        Assert.Equal(new[] { "MainCamera" }, f.Backend.Drawn.Select(d => d.CameraName));
        var pixel = new ImageTexture("pixel", 1, 1);
        // Pixel (100, 50) is the middle of the sprite. Its empty texture has nothing to sample, so
        // the plain tint must show.
        Assert.True(f.System.ReadPixels(100, 50, 1, 1, pixel));
        Assert.Equal(Color.Red, pixel.GetPixel(0, 0));
        Assert.Same(shown, f.Backend.LastOf("MainCamera")!.Commands[0].Source);
    }

    /// <summary>
    /// Each sprite but the last drops out for a reason of its own: a disabled renderer, an inactive
    /// object, a place behind the camera at z = -100, and destruction before the frame.
    /// </summary>
    [Fact]
    public void InactiveOrDisabledRenderersAndObjectsBehindTheCameraAreNotDrawn()
    {
        var f = new RenderFixture();
        f.AddSprite("off", Vector3.Zero, Color.Red).Enabled = false;
        f.AddSprite("inactive", Vector3.Zero, Color.Red).SceneObject.SetActive(false);
        f.AddSprite("behind", new Vector3(0, 0, -200), Color.Red);
        f.AddSprite("shown", Vector3.Zero, Color.Red);
        f.AddSprite("gone", Vector3.Zero, Color.Red).DestroyImmediate();

        f.Frame();

        Assert.Equal(new[] { "shown" }, f.DrawnNames());
    }

    /// <summary>
    /// The sprite's missing texture is met in both frames but reported once, and the other sprite
    /// is drawn as usual.
    /// </summary>
    [Fact]
    public void ASpriteWithoutTextureLogsOneErrorAndDrawsNothing()
    {
        using var log = new LogCapture();
        var f = new RenderFixture();
        var missing = new Sprite("hero_missing", null, new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        f.AddSprite("missing", Vector3.Zero, Color.White, sprite: missing);
        f.AddSprite("fine", Vector3.Zero, Color.Red);

        f.Frame();
        f.Frame();

        Assert.Equal(new[] { "fine" }, f.DrawnNames());
        Assert.Single(log.Errors);
        Assert.Contains("hero_missing", log.Errors[0]);
    }

    /// <summary>
    /// Only a and b make quads, six vertices each; the space and the colour tags make none. Vertex
    /// 6 is therefore the first one of the red b.
    /// </summary>
    [Fact]
    public void AWorldTextDrawsItsVisibleCharactersFromItsFontsTexture()
    {
        var f = new RenderFixture();
        var font = SystemFont.Fresh();
        var o = new SceneObject("title");
        var text = o.AddComponent<TextRenderer>();
        text.Settings = new TextSettings { Font = font, FontSize = 20, Extents = new Vector2(400, 50), ScaleFactor = 2 };
        text.Text = "a <color=#FF0000>b</color>";

        f.Frame();

        var command = Assert.Single(f.Backend.LastOf("MainCamera")!.Commands);
        Assert.Same(font.Texture, command.Command.Texture);
        Assert.Equal(2 * 6, command.Vertices.Length);
        Assert.Equal(Color.Red.ToRgba32(), command.Vertices[6].Color);

        // A still frame lays nothing out again and makes no glyphs.
        int rebuilds = font.RebuildCount;
        var before = font.Texture.Version;
        f.Frame();
        Assert.Equal(before, font.Texture.Version);
        Assert.Equal(rebuilds, font.RebuildCount);
    }
    /// <summary>
    /// Both texts are laid out in one frame. The later one asks for 56 new glyphs at size 60, which
    /// enlarges the shared texture after the first text's vertices are in the list. Texture
    /// coordinates are fractions of the texture's size, so the old ones would then point at the
    /// wrong place.
    /// </summary>
    [Fact]
    public void TextAlreadyInTheListFollowsItsGlyphsWhenALaterTextGrowsTheFontsTexture()
    {
        var f = new RenderFixture();
        var font = SystemFont.Fresh();
        var settings = new TextSettings { Font = font, FontSize = 60, Extents = new Vector2(4000, 100), HorizontalOverflow = HorizontalWrapMode.Overflow };
        var first = new SceneObject("first").AddComponent<TextRenderer>();
        first.Settings = settings;
        first.Text = "AB";
        var later = new SceneObject("later").AddComponent<TextRenderer>();
        later.Settings = settings;
        later.Text = string.Concat(Enumerable.Range('C', 'z' - 'C' + 1).Select(c => (char)c));
        // Read before the frame, since the glyphs that enlarge the texture are made while it is
        // drawn.
        int width = font.Texture.Width;

        f.Frame();

        Assert.True(font.Texture.Width > width, "the later text grew the glyph texture");
        var drawn = f.Backend.LastOf("MainCamera")!.Commands.Single(c => c.Source == first);
        // Each glyph takes six vertices, so vertex 0 starts A and vertex 6 starts B. Both are
        // compared with where the font keeps the glyphs now.
        Assert.Equal(font.TryGetGlyphOrThrow('A', 60).UvMin, drawn.Vertices[0].UV);
        Assert.Equal(font.TryGetGlyphOrThrow('B', 60).UvMin, drawn.Vertices[6].UV);
    }

    /// <summary>
    /// Here the first text is drawn once with the small texture and is disabled while the other
    /// text enlarges it. It takes no part in that frame, so it must notice the change when it comes
    /// back instead of reusing its old vertices.
    /// </summary>
    [Fact]
    public void ATextSwitchedOffWhileItsFontsTextureGrewFindsItsGlyphsWhenSwitchedOnAgain()
    {
        var f = new RenderFixture();
        var font = SystemFont.Fresh();
        var settings = new TextSettings { Font = font, FontSize = 60, Extents = new Vector2(4000, 100), HorizontalOverflow = HorizontalWrapMode.Overflow };
        var first = new SceneObject("first").AddComponent<TextRenderer>();
        first.Settings = settings;
        first.Text = "AB";
        f.Frame();

        first.Enabled = false;
        var later = new SceneObject("later").AddComponent<TextRenderer>();
        later.Settings = settings;
        later.Text = string.Concat(Enumerable.Range('C', 'z' - 'C' + 1).Select(c => (char)c));
        // Taken after the first text's frame, so the growth checked below belongs to the later
        // text alone.
        int width = font.Texture.Width;
        f.Frame();
        Assert.True(font.Texture.Width > width, "the later text grew the glyph texture");

        first.Enabled = true;
        f.Frame();

        var drawn = f.Backend.LastOf("MainCamera")!.Commands.Single(c => c.Source == first);
        Assert.Equal(font.TryGetGlyphOrThrow('A', 60).UvMin, drawn.Vertices[0].UV);
        Assert.Equal(font.TryGetGlyphOrThrow('B', 60).UvMin, drawn.Vertices[6].UV);
    }

    /// <summary>
    /// A solid clear wipes colour and stencil, so the green fails its test and blue remains. A
    /// depth clear keeps the red but wipes the stencil, so red remains. With no clear the mask
    /// stands and green is drawn.
    /// </summary>
    [Theory]
    [InlineData(ClearFlags.SolidColor, "blue", 0)]
    [InlineData(ClearFlags.DepthOnly, "red", 0)]
    [InlineData(ClearFlags.Nothing, "green", 1)]
    public void AnOverlayCamerasClearFlagsDecideWhatOfTheFrameItKeeps(ClearFlags flags, string inMask, int stencilInMask)
    {
        // The main camera fills the screen red and masks its middle; an overlay on the right half
        // then draws green only where the mask still stands.
        var f = new RenderFixture();
        // Bit 0 alone, so the main camera draws the first two quads and leaves the green one on
        // layer 5 to the overlay.
        f.Main.CullingMask = 1;
        f.System.AddRenderable(new FlatQuad(0, new RectF(0, 0, 200, 100), Color.Red, StencilMode.None));
        // Covers x from 80 to 120, across the overlay's left edge at 100, so one half of the mask
        // lies outside the overlay and the other inside. The quad marks the stencil and leaves the
        // colour as it was.
        f.System.AddRenderable(new FlatQuad(0, new RectF(80, 40, 40, 20), Color.White, StencilMode.WriteMask));
        f.System.AddRenderable(new FlatQuad(5, new RectF(0, 0, 200, 100), Color.Green, StencilMode.TestMask));
        var overlay = f.AddCamera("Overlay", new Vector3(0, 0, -100), depth: 1);
        overlay.CullingMask = 1 << 5;
        overlay.ClearFlags = flags;
        overlay.BackgroundColor = Color.Blue;
        overlay.ViewportRect = new RectF(0.5f, 0, 0.5f, 1);

        f.Frame();

        var recorded = f.Backend.LastOf("Overlay")!;
        Assert.Equal((flags, Color.Blue), (recorded.ClearFlags, recorded.Background));
        var shot = new ImageTexture("shot", 1, 1, TextureFormat.Rgb24);
        Assert.True(f.System.ReadPixels(0, 0, 200, 100, shot));
        uint Pixel(int x, int y) => shot.GetPixel(x, y).ToRgba32();
        var screen = f.Backend.Rasterizer!.Screen;

        // Left of the viewport nothing changes; right of the mask only a solid clear changes the colour.
        Assert.Equal(Color.Red.ToRgba32(), Pixel(10, 10));
        // Inside the mask but left of the overlay: still red, with the stencil still 1, because
        // the clear is limited to the viewport.
        Assert.Equal(Color.Red.ToRgba32(), Pixel(90, 50));
        // The stencil is stored row by row, 200 values to a row, so pixel (x, y) is at y * 200 +
        // x.
        Assert.Equal(1, screen.Stencil[50 * 200 + 90]);
        // There is no mask at this point, so the green fails its test and only the clear can
        // change the colour.
        Assert.Equal(flags == ClearFlags.SolidColor ? Color.Blue.ToRgba32() : Color.Red.ToRgba32(), Pixel(190, 10));
        var named = new Dictionary<string, Color> { ["red"] = Color.Red, ["green"] = Color.Green, ["blue"] = Color.Blue };
        Assert.Equal(named[inMask].ToRgba32(), Pixel(110, 50));
        Assert.Equal(stencilInMask, screen.Stencil[50 * 200 + 110]);
    }

    /// <summary>
    /// The failing element stands between two good ones, so the test shows that an exception
    /// neither ends the list nor harms what was added before it.
    /// </summary>
    [Fact]
    public void AnElementThatFailsToDrawIsLeftOutAndReportedOnce()
    {
        using var log = new LogCapture();
        var f = new RenderFixture();
        f.AddSprite("before", Vector3.Zero, Color.Red);
        f.System.AddRenderable(new Failing());
        f.AddSprite("after", Vector3.Zero, Color.Red, order: 1);

        f.Frame();
        f.Frame();

        // The failed element must leave no command behind, although it had already claimed
        // vertices.
        Assert.Equal(new[] { "before", "after" }, f.DrawnNames());
        var error = Assert.Single(log.Errors);
        Assert.Contains("broken badge", error);
    }

    /// <summary>
    /// Visible and on layer 0, so the main camera reaches it in each frame, and it fails each time.
    /// </summary>
    private sealed class Failing : IRenderable
    {
        public int Layer => 0;

        public bool IsVisible => true;

        public void Emit(DrawList list, RenderSystem system)
        {
            // Claims room in the list before throwing, so the failure comes halfway through an
            // element and not before it has touched the list.
            list.AllocateVertices(6);
            throw new InvalidOperationException("no glyphs");
        }

        /// <summary>
        /// The error message is found by this text, so the report has to name the element through
        /// ToString.
        /// </summary>
        public override string ToString() => "broken badge";
    }
}
