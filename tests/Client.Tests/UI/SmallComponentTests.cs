/*
 * Checks a set of unrelated small components: circle image geometry and hits, screen ratio and
 * background fitting, sort order, pointer picking, particle clipping, screenshots and video
 * errors. Tests that need meshes, layout or input build a UIScene; those that read draw commands
 * or pixels build a UIFixture with a named camera and a screen of 200 by 100. ScreenRatioInfo
 * holds static state, which Dispose resets after each test.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Particles;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

public sealed class SmallComponentTests : ClientTest
{
    /// <summary>
    /// ScreenRatioInfo outlives the test instance, so a size set here would otherwise be what the
    /// next test finds.
    /// </summary>
    public override void Dispose()
    {
        ScreenRatioInfo.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_circle_image_of_6_segments_is_7_quads_the_first_degenerate_with_its_corners_50_from_the_centre()
    {
        var scene = new UIScene();
        var circle = scene.Add<UICircleImage>("Round", new Vector2(100, 100), new Vector2(100, 100), pivot: new Vector2(0.5f, 0.5f));
        scene.Step();

        var v = circle.CanvasMesh.Vertices.ToArray();
        // One quad more than the 6 segments, 7 * 4 = 28 vertices; in each quad vertex 1 is on the
        // rim and vertex 2 is the centre.
        Assert.Equal(28, v.Length);
        // The first quad runs from the centre to the first point and back: it has no area.
        Assert.Equal(Vector3.Zero, v[0].Position);
        Assert.Equal(Vector3.Zero, v[2].Position);
        Assert.Equal(Vector3.Zero, v[3].Position);
        for (int q = 1; q < 7; q++)
        {
            Assert.Equal(50f, new Vector2(v[q * 4 + 1].Position.X, v[q * 4 + 1].Position.Y).Length(), 3);
            Assert.Equal(Vector3.Zero, v[q * 4 + 2].Position);
        }

        // The centre samples the middle of the texture; the point at (-50, 0) its left edge.
        Assert.Equal(new Vector2(0.5f, 0.5f), v[2].UV);
        Assert.Equal(0f, v[1].UV.X, 4);
        // The next rim point is 60 degrees on, at x = -50 * cos 60 = -25, which samples (-25 + 50)
        // / 100 = 0.25.
        Assert.Equal(0.25f, v[5].UV.X, 4);
    }

    /// <summary>
    /// The 2.5 and 126.5 rows tell this rule from rounding halves up, which would give 3 and 127;
    /// the other two go up either way.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(126.5f, 126)]
    public void Vertex_colours_round_half_values_to_the_even_byte(float byteValue, int expected)
    {
        var scene = new UIScene();
        var circle = scene.Add<UICircleImage>("Round", new Vector2(100, 100), new Vector2(100, 100), pivot: new Vector2(0.5f, 0.5f));
        // The 0.5 row is the channel itself, not a byte: 0.5 * 255 = 127.5, which goes to 128.
        float channel = byteValue == 0.5f ? 0.5f : byteValue / 255f;
        circle.Color = new Color(channel, 0, 0, 1);
        scene.Step();

        Assert.Equal((uint)expected, circle.CanvasMesh.Vertices[0].Color & 0xFF);
    }

    /// <summary>
    /// The box spans 50 to 150 on both axes. (145, 145) is inside it but about 63.6 from the centre
    /// (100, 100), past the radius of 50, so a plain rectangle test would accept it and fail here.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(140, 100, true)]
    [InlineData(100, 140, true)]
    [InlineData(145, 145, false)]
    [InlineData(55, 55, false)]
    [InlineData(160, 100, false)]
    public void The_polygon_image_takes_hits_only_inside_its_polygon(float x, float y, bool hit)
    {
        var scene = new UIScene();
        var circle = scene.Add<UICircleImage>("Round", new Vector2(50, 50), new Vector2(100, 100), pivot: new Vector2(0.5f, 0.5f));
        circle.segments = 8;
        scene.Step();

        Assert.Equal(hit, circle.HitTest(new Vector2(x, y), null));
    }

    /// <summary>
    /// The reference area is 1280 by 720. A screen narrower than 16:9 keeps the width: 1280 / 1080
    /// = 1.185, and 2400 * 1.185 = 2844.4 high. A wider one keeps the height: 720 / 1080 = 0.667,
    /// and 2400 * 0.667 = 1600 wide. The exact ratio counts as matching the width.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true, 1280f, 2844.444f, 1.185185f)]
    [InlineData(2400, 1080, false, 1600f, 720f, 0.6666667f)]
    [InlineData(1280, 720, true, 1280f, 720f, 1f)]
    public void The_screen_ratio_gives_the_canvas_area(int w, int h, bool matchWidth, float canvasW, float canvasH, float scale)
    {
        ScreenRatioInfo.Set(w, h);

        Assert.Equal(matchWidth, ScreenRatioInfo.CanvasMatchWidth);
        Assert.Equal(canvasW, ScreenRatioInfo.CanvasRealWidth, 2);
        Assert.Equal(canvasH, ScreenRatioInfo.CanvasRealHeight, 2);
        Assert.Equal(scale, ScreenRatioInfo.CanvasScaleToScreen, 4);
        ScreenRatioInfo.GetRectOffset(88, out float minX, out _, out float maxX, out _);
        // The offset is scaled to canvas units, 88 * 1.185 = 104.3 in the first row; the right
        // side is negative because it moves inward.
        Assert.Equal(scale * 88, minX, 3);
        Assert.Equal(-scale * 88, maxX, 3);
    }

    [Fact]
    public void A_screen_without_size_keeps_the_values_and_says_why()
    {
        // A valid size first, so there are known values for the refused one to leave alone.
        ScreenRatioInfo.Set(1280, 720);
        ScreenRatioInfo.Set(0, 720);

        Assert.Equal(1280f, ScreenRatioInfo.CanvasRealWidth);
        Assert.Contains(Log.Lines, l => l.Contains("0x720 has no ratio"));
    }

    /// <summary>
    /// The picture grows until both sides are covered: 2:1 at 720 high is 1440 wide and overhangs,
    /// 4:3 at 1280 wide is 960 high.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1440f, 720f)]
    [InlineData(4, 3, 1280f, 960f)]
    public void The_background_covers_the_canvas_keeping_its_aspect(int texW, int texH, float w, float h)
    {
        ScreenRatioInfo.Set(1280, 720);
        var scene = new UIScene();
        var rect = scene.Rect("Back", Vector2.Zero, new Vector2(10, 10));
        // Waking is held back until the image has its sprite; UIBackGroundSet then sizes the
        // rectangle on activation, with no step before the asserts.
        rect.SceneObject.SetActive(false);
        var image = rect.SceneObject.AddComponent<Image>();
        var texture = new ImageTexture("back", texW * 10, texH * 10);
        image.Sprite = new Sprite("back", texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        rect.SceneObject.AddComponent<UIBackGroundSet>();
        rect.SceneObject.SetActive(true);

        Assert.Equal(w, rect.SizeDelta.X, 2);
        Assert.Equal(h, rect.SizeDelta.Y, 2);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
    }

    [Fact]
    public void The_sort_order_setter_gives_the_renderer_its_order()
    {
        _ = new UIScene();
        var o = new SceneObject("fx");
        var renderer = o.AddComponent<ParticleRenderer>();
        var set = o.AddComponent<SortOrderSet>();
        set.Order = 12;
        set.Set();

        Assert.Equal(12, renderer.SortingOrder);
    }

    /// <summary>
    /// The image has layer 5, which is UI, and the tag icon. An empty or blank filter lets it pass;
    /// a filter that is given has to match.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("UI", "icon", true)]
    [InlineData("UI", "other", false)]
    [InlineData("Effect", "", false)]
    [InlineData("  ", "icon", true)]
    public void The_first_hit_under_the_pointer_passes_the_layer_and_tag_filters(string layer, string tag, bool found)
    {
        var scene = new UIScene();
        var image = scene.Add<Image>("Icon", new Vector2(100, 100), new Vector2(50, 50));
        image.SceneObject.Layer = 5;
        image.SceneObject.Tag = "icon";
        scene.Frame(f => f.Press(new Vector2(120, 120)));

        Assert.True(ToolKit.IsPointerOverSceneObject());
        var hit = ToolKit.IsPointerOverFirstSceneObject(true, layer, tag);
        Assert.Equal(found ? image.SceneObject : null, hit);

        scene.Frame(f => f.Move(new Vector2(121, 120)));
        // With true the pick counts only in the frame of the press, so a move in the next frame
        // gives null, while false still finds the image.
        Assert.Null(ToolKit.IsPointerOverFirstSceneObject(true, "", ""));
        Assert.Equal(image.SceneObject, ToolKit.IsPointerOverFirstSceneObject(false, "", ""));
    }

    [Fact]
    public void Particles_under_a_rect_mask_are_scissored_by_it_in_the_draw_list()
    {
        var scene = new UIFixture(cameraName: "MainCamera", background: Color.Blue);
        var mask = UIFixture.NewRect("Mask", scene.Root, new Vector2(10, 0), new Vector2(40, 20));
        mask.SceneObject.AddComponent<RectMask>();
        var holder = UIFixture.NewRect("Sparks", mask, Vector2.Zero, new Vector2(10, 10));
        var emitter = holder.SceneObject.AddComponent<ParticleEmitter>();
        // One particle from a point at speed 0 stays on the holder, which gives the renderer
        // something fixed to draw.
        emitter.Shape = EmitterShape.Point;
        emitter.StartSpeed = 0f;
        emitter.StartSize = 8f;
        emitter.Rate = 0f;
        emitter.Bursts = [new ParticleBurst(0f, 1)];
        var renderer = holder.SceneObject.AddComponent<ParticleRenderer>();
        renderer.Material = new Material(scene.Host.Engine.Rendering.Shaders.Default, "particles");
        var clippable = holder.SceneObject.AddComponent<UIParticleMaskClippable>();
        scene.Frame();
        scene.Frame();

        Assert.Same(mask.SceneObject.GetComponent<RectMask>(), clippable.ParentMask);
        var command = Assert.Single(scene.Backend.LastOf("MainCamera")!.Commands, c => c.Source == renderer).Command;
        Assert.True(command.HasClip);
        // Canvas x -10..30, y -10..10 about the screen's centre (100, 50), y down.
        Assert.Equal(new RectF(90, 40, 40, 20), command.Clip);

        // The clip is worked out again on request after the mask goes off; the particle must still
        // be drawn, now without a scissor.
        mask.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        clippable.RecalculateClipping();
        scene.Frame();
        Assert.Null(clippable.ParentMask);
        Assert.False(Assert.Single(scene.Backend.LastOf("MainCamera")!.Commands, c => c.Source == renderer).Command.HasClip);
    }

    [Fact]
    public void The_screenshot_file_has_the_screens_size_and_pixels()
    {
        var scene = new UIFixture(cameraName: "MainCamera", background: Color.Blue);
        // Centred at -50 and 100 wide, it covers the left half of the 200-pixel screen; the right
        // half stays background blue.
        var left = scene.Add<Image>("Left", null, new Vector2(-50, 0), new Vector2(100, 100));
        left.Color = Color.Red;
        var holder = UIFixture.NewRect("Shot", scene.Root, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        holder.AddComponent<RawImage>();
        var shot = holder.AddComponent<UIScreenShot>();
        scene.Frame();
        Assert.Same(shot, UIScreenShot.s_Instance);
        string nothing = "unchanged";
        // Before a shot is taken, saving fails and leaves the caller's string as it was.
        Assert.False(shot.SaveToAlbum(ref nothing));
        Assert.Equal("unchanged", nothing);

        shot.ScreenShot(false);
        string path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(shot.SaveToFile(path));
            var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(200, png.Width);
            Assert.Equal(100, png.Height);
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(png, 20, 50));
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(png, 180, 50));
            Assert.True(holder.GetComponent<RawImage>()!.Enabled);
        }
        finally
        {
            File.Delete(path);
        }

        // A path with a NUL character cannot be created; the failure comes back as false, not as
        // an exception.
        Assert.False(shot.SaveToFile(Path.Combine(path, "\0bad")));
    }

    [Fact]
    public void A_video_url_that_names_no_file_plays_nothing_and_is_logged()
    {
        var scene = new UIScene();
        var video = scene.Add<UIPlayVideo>("Movie", Vector2.Zero, new Vector2(100, 100));
        video.Play("/nonexistent/intro.mp4", () => { });
        video.Play("", null);
        scene.Step();

        Assert.Null(video.m_player);
        Assert.Single(Log.Lines, l => l.Contains("UIPlayVideo.ErrorEventCallback Error: no movie at /nonexistent/intro.mp4"));
    }

    /// <summary>
    /// Rows run from the top with 4 bytes a pixel: (20, 50) in a picture 200 wide starts at (50 *
    /// 200 + 20) * 4 = 40080.
    /// </summary>
    private static byte[] Pixel(StbImageSharp.ImageResult png, int x, int y) => png.Data.AsSpan((y * png.Width + x) * 4, 4).ToArray();
}
