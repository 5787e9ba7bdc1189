/*
 * Draws small scenes in a real window through the GPU backend and checks single pixels, or
 * compares the whole picture with the one the headless backend draws. A test opens a WindowShot,
 * builds cameras, sprites or raw draw commands, and calls Shoot to get the window's picture.
 * Comparing tests build the same scene twice, finishing the headless drawing before the window is
 * opened. LoadStill, which DemoCanvasTests also calls, loads the demo scene in a fixed state, and
 * the nested emitters at the end supply draw commands with known pixel rectangles.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Tests.Window;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Pack;
using Zantor.Platform.Content;
using Zantor.Player;

namespace Zantor.Platform.Raylib.Tests.Rendering;

/// <summary>
/// The GPU backend in a real window against the reference: the same scene drawn by the software
/// rasteriser of the headless backend must come out of the window within a small tolerance.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class GpuDrawingTests
{
    /// <summary>
    /// MainCamera's view is 10 world units high, so 180 rows give 18 pixels to a unit. The pixel
    /// positions expected below are worked out from these two numbers and move if either changes.
    /// </summary>
    private const int W = 320, H = 180;

    [WindowFact]
    public void TheDemoWorldSceneMatchesTheReferenceRasterisation()
    {
        // Both engines load the same packed bundle, so a difference between the pictures comes
        // from the drawing and not from the content.
        string bundles = Path.Combine(Path.GetTempPath(), "zantor-demo-scene-" + Guid.NewGuid().ToString("N"));
        string bundle = BundlePacker.PackFolder(Path.Combine(DemoGameFolder.DefaultSource, "content", "scene", "start"), bundles);

        var headless = new HeadlessHost(new HostOptions { ScreenWidth = W, ScreenHeight = H });
        var reference = new HeadlessRenderBackend();
        headless.Engine.Rendering.UseBackend(reference);
        var referenceRenderer = headless.Engine.Rendering;
        LoadStill(headless.Engine, bundle, () => headless.Step());
        // One more step after loading, because LoadStill destroys the splash after its last frame
        // and the picture must be drawn without it.
        headless.Step();
        var expected = new ImageTexture("reference", W, H, TextureFormat.Rgb24);
        Assert.True(referenceRenderer.ReadPixels(0, 0, W, H, expected));

        using var window = new WindowShot(W, H);
        LoadStill(window.Host.Engine, bundle, () => Assert.True(window.Host.RunFrame()));
        var actual = window.Shoot();
        // The folder is removed only now, since both engines read the bundle from it.
        Directory.Delete(bundles, recursive: true);

        // The pictures are saved before the comparison is asserted, so a failure message can name
        // files that already exist.
        string where = ImageCompare.Save(actual, "demo-world-gpu") + " and " + ImageCompare.Save(expected, "demo-world-reference");
        double share = ImageCompare.MismatchShare(actual, expected, tolerance: 40);
        // 320 x 180 is 57,600 pixels, so fewer than 1,152 of them may differ by more than the
        // tolerance.
        Assert.True(share < 0.02, $"{share:P2} of the pixels differ; see {where}");
        Assert.True(actual.GetPixel(2, 2).B > 0.5f, "the sky's top is blue");

        // What the scene must show, whatever both drawings agree on. 18 pixels make a world unit.
        (int X, int Y) At(float x, float y) => ((int)(W / 2 + x * 18), (int)(H / 2 - y * 18));
        // At turns world units with y up into pixels with y down. For example (0, -0.2) becomes x
        // 160 and y 90 + 3.6, cut to 93.
        Color Seen(float x, float y) => actual.GetPixel(At(x, y).X, At(x, y).Y);
        Assert.True(Seen(0f, -0.2f) is { G: > 0.8f, R: < 0.5f }, "the green disc (order 2) covers the nearer red one (order 1)");
        Assert.True(Seen(-1.2f, -0.3f) is { R: > 0.9f, B: < 0.4f }, "the red disc covers the blue one (order 0)");
        Assert.True(Seen(-2.9f, 0.8f) is { B: > 0.9f, R: < 0.4f }, "the blue disc shows where nothing covers it");
        Assert.True(Seen(3.4f, -1.8f) is { R: < 0.15f, G: < 0.15f, B: < 0.15f }, "the monitor shows the second camera's background");
        // One matching pixel anywhere in its region sets a flag for good, so the checks do not
        // depend on where exactly a checker field or a letter falls.
        bool yellow = false, purple = false, title = false;
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                var c = actual.GetPixel(x, y);
                // In pixels this is the inside of x 217 to 304 and y 117 to 166, so yellow or
                // purple drawn elsewhere in the scene does not count.
                bool inMonitor = x > At(3.2f, 0).X && x < At(8f, 0).X && y > At(0, -1.55f).Y && y < At(0, -4.25f).Y;
                yellow |= inMonitor && c is { R: > 0.9f, G: > 0.8f, B: < 0.2f };
                purple |= inMonitor && c is { R: > 0.5f, G: < 0.2f, B: > 0.5f };
                // Only rows above 30 count for the title, because 90 - 3.3 * 18 is 30.6.
                title |= y < At(0, 3.3f).Y && c is { R: > 0.9f, G: > 0.7f, B: < 0.4f };
            }
        }

        Assert.True(yellow && purple, "the monitor shows the filmed checker board");
        Assert.True(title, "the title's coloured word is drawn");
    }

    /// <summary>Loads the demo's start scene with game time stopped, so its moving parts stand where the file puts them,
    /// as it stands once its splash is gone (with time stopped the splash would cover it for good).</summary>
    internal static void LoadStill(Engine engine, string bundlePath, Action frame)
    {
        // Time is stopped before the scene loads, so no frame run during the load can move
        // anything.
        engine.Clock.TimeScale = 0;
        // The scene holds components of this assembly, such as the Splash looked up below, so
        // their types are registered before the bundle is loaded.
        ComponentTypeRegistry.RegisterComponentsOf(typeof(Zantor.Client.Core.Splash).Assembly);
        var load = engine.World.LoadSceneAsync(Bundle.Open(bundlePath)!, StartScene.AssetName);
        // The load is waited for by running the caller's frames. The bound of 1,000 rounds lets a
        // load that never finishes fail at the assertion below and not hang the run.
        for (int i = 0; i < 1000 && !load.IsDone; i++)
        {
            frame();
            Thread.Sleep(1);
        }

        Assert.NotNull(load.Result);
        // Destroyed at once, so the next frame the caller runs is already without the splash.
        engine.World.FindComponent<Zantor.Client.Core.Splash>()!.SceneObject.DestroyImmediate();
    }

    /// <summary>
    /// The colours follow from mixing red with white by the phase: red stays 255, while green and
    /// blue rise from 0 to 255 * phase, which is about 128 at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 255, 255, 255)]
    [InlineData(0.5f, 255, 128, 128)]
    [InlineData(0f, 255, 0, 0)]
    public void TheFlashShaderMixesASpriteTowardWhite(float phase, int r, int g, int b)
    {
        // A display that could not be set up fails the test here, with the problem in the message,
        // before a window is opened.
        Assert.Null(VirtualDisplay.Problem);
        using var window = new WindowShot(W, H);
        MainCamera();
        var sprite = new SceneObject("hurt").AddComponent<SpriteRenderer>();
        // 8 texels at 1 pixel per unit make 8 units, or 144 screen pixels. The sprite covers the
        // centre but leaves the corner at (2, 2) to the background.
        sprite.Sprite = Sprite.FromTexture(ImageTexture.Solid("red", 8, 8, Color.Red), 1f);
        sprite.Material = new Material(window.Renderer.Shaders.Find(ShaderLibrary.FillFlashName));
        var block = new MaterialPropertyBlock();
        block.SetFloat(ShaderProperty.FillPhase, phase);
        sprite.SetPropertyBlock(block);

        var image = window.Shoot();

        var centre = image.GetPixel(W / 2, H / 2);
        // Three steps of 255 are allowed either way, for rounding in the shader and in the cut to
        // int.
        Assert.InRange((int)(centre.R * 255), r - 3, r + 3);
        Assert.InRange((int)(centre.G * 255), g - 3, g + 3);
        Assert.InRange((int)(centre.B * 255), b - 3, b + 3);
        Assert.Equal(Color.Black, image.GetPixel(2, 2));
    }

    [Theory]
    [InlineData(ShaderLibrary.ImageGrayName)]
    [InlineData(ShaderLibrary.NoAlphaName)]
    [InlineData(ShaderLibrary.FillFlashName)]
    [InlineData(ShaderLibrary.UIDefaultName)]
    public void EachNamedShaderDrawsWhatTheReferenceDraws(string shader)
    {
        // A half-transparent orange sprite over blue, with the shader's values set per renderer.
        Assert.Null(VirtualDisplay.Problem);
        // Runs once for each backend. The system is passed in so that the material takes its
        // shader from the library of the renderer that will draw it.
        void Build(RenderSystem system)
        {
            MainCamera().BackgroundColor = Color.Blue;
            var sprite = new SceneObject("shaded").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.FromTexture(ImageTexture.Solid("orange", 8, 8, new Color(1, 0.5f, 0, 0.5f)), 1f);
            sprite.Material = new Material(system.Shaders.Find(shader));
            var block = new MaterialPropertyBlock();
            block.SetFloat(ShaderProperty.FillPhase, 0.5f);
            // The fill is green, a colour found in neither the orange sprite nor the blue
            // background, so a shader that uses it gives a result of its own.
            block.SetVector(ShaderProperty.FillColor, new Vector4(0, 1, 0, 1));
            sprite.SetPropertyBlock(block);
        }

        var headless = new HeadlessHost(new HostOptions { ScreenWidth = W, ScreenHeight = H });
        var reference = headless.Engine.Rendering;
        reference.UseBackend(new HeadlessRenderBackend());
        // SceneObjects are created without naming a world, so each Build follows the creation of
        // its own host, and the reference is drawn and read before the window opens.
        Build(reference);
        headless.Step();
        var expected = new ImageTexture("reference", W, H, TextureFormat.Rgb24);
        Assert.True(reference.ReadPixels(0, 0, W, H, expected));

        using var window = new WindowShot(W, H);
        Build(window.Renderer);
        var image = window.Shoot();

        var want = expected.GetPixel(W / 2, H / 2);
        var got = image.GetPixel(W / 2, H / 2);
        // Guards the comparison: if the reference drew no sprite, both pictures could agree on
        // plain background and prove nothing.
        Assert.NotEqual(Color.Blue, want);
        foreach (var (e, a) in new[] { (want.R, got.R), (want.G, got.G), (want.B, got.B) })
        {
            Assert.InRange((int)(a * 255), (int)(e * 255) - 3, (int)(e * 255) + 3);
        }
    }

    [WindowFact]
    public void ScissorAndStencilClipTheirCommands()
    {
        using var window = new WindowShot(W, H);
        MainCamera();
        window.Renderer.AddRenderable(new ClippedQuads());

        var image = window.Shoot();

        // Left: a full-screen red quad scissored to x 0..40. Right: green only inside the mask.
        Assert.Equal(Color.Red, image.GetPixel(20, 90));
        // x 60 lies inside the red quad but past its scissor edge at 40.
        Assert.Equal(Color.Black, image.GetPixel(60, 90));
        Assert.Equal(Color.Green, image.GetPixel(250, 90));
        // x 200 lies inside the green quad, which starts at 160, but outside the mask, which spans
        // x 240 to 280 and y 60 to 120.
        Assert.Equal(Color.Black, image.GetPixel(200, 90));
    }

    /// <summary>
    /// Run for the screen and for a texture because row 0 may lie at opposite ends of the two, and
    /// the scissor has to come out at the top in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScissorCountsItsRowsFromTheTopOnScreenAndInATexture(bool intoTexture)
    {
        Assert.Null(VirtualDisplay.Problem);
        using var window = new WindowShot(W, H);
        var camera = MainCamera();
        window.Renderer.AddRenderable(new TopBand());
        // The size of 1 x 1 is only a start: ReadPixels fits the image to the rectangle it reads,
        // and the checks below rely on that.
        var image = new ImageTexture("read", 1, 1, TextureFormat.Rgb24);
        if (intoTexture)
        {
            var rt = window.Renderer.TemporaryTextures.GetTemporary(W, H)!;
            camera.TargetTexture = rt;
            Assert.True(camera.Render());
            // ReadPixels reads the active target, so the texture just rendered is made active
            // first.
            window.Renderer.ActiveTarget = rt;
            Assert.True(window.Renderer.ReadPixels(0, 0, W, H, image));
        }
        else
        {
            image = window.Shoot();
        }

        Assert.Equal(Color.Red, image.GetPixel(W / 2, 10));
        Assert.Equal(Color.Black, image.GetPixel(W / 2, 60));
        // This row tells a flipped scissor from a right one: counted from the bottom, the band
        // would cover rows 140 to 179 and turn row 170 red.
        Assert.Equal(Color.Black, image.GetPixel(W / 2, H - 10));
    }

    /// <summary>
    /// Run for a plain image and for a render texture, and in both the filter changes only after a
    /// first drawing has used the texture.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATexturesFilterMayChangeAfterItWasFirstDrawn(bool renderTexture)
    {
        Assert.Null(VirtualDisplay.Problem);
        using var window = new WindowShot(W, H);
        MainCamera();
        var halves = new ImageTexture("halves", 2, 1) { Filter = FilterMode.Point };
        halves.SetPixel(0, 0, Color.Red);
        halves.SetPixel(1, 0, Color.Blue);
        halves.Apply();
        Texture shown = halves;
        if (renderTexture)
        {
            // The two texels filmed into a 2 x 1 render texture.
            var rt = window.Renderer.TemporaryTextures.GetTemporary(2, 1)!;
            rt.Filter = FilterMode.Point;
            var filmingObject = new SceneObject("Filming");
            // Standing 100 units aside keeps the filmed sprite out of the main camera's view,
            // which is about 18 units wide.
            filmingObject.Transform.Position = new Vector3(100, 0, -10);
            var filming = filmingObject.AddComponent<Camera>();
            // Half a unit up and down gives a view 1 unit high and, at the target's 2 x 1 shape, 2
            // units wide. The filmed sprite is just as large, so each texel fills one target
            // pixel.
            filming.OrthographicSize = 0.5f;
            filming.TargetTexture = rt;
            var filmed = new SceneObject("filmed");
            filmed.Transform.Position = new Vector3(100, 0, 0);
            filmed.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(halves, 1f);
            shown = rt;
        }

        // 2 texels at 0.2 pixels per unit are 10 units, or 180 screen pixels, so the sprite spans
        // x 70 to 250 and each texel is 90 pixels wide.
        new SceneObject("screen").AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(shown, 0.2f);

        Assert.Equal(Color.Red, window.Shoot().GetPixel(W / 2 - 20, H / 2));

        shown.Filter = FilterMode.Bilinear;
        var blended = window.Shoot().GetPixel(W / 2 - 20, H / 2);
        // The texel centres lie at x 115 and 205. At x 140 bilinear sampling takes about 0.28 of
        // blue and 0.72 of red, while point sampling gives pure red.
        Assert.True(blended.B > 0.1f && blended.R > 0.5f, $"bilinear sampling mixes the two texels: {blended}");
    }

    [WindowFact]
    public void StencilMasksWorkInsideARenderTexture()
    {
        using var window = new WindowShot(W, H);
        var rt = window.Renderer.TemporaryTextures.GetTemporary(W, H)!;
        var filming = MainCamera();
        filming.TargetTexture = rt;
        // The lower depth has this camera fill the texture before the other camera shows it in the
        // same frame.
        filming.Depth = -1;
        // Bit 0 is layer 0, where ClippedQuads draws. The sprite that shows the texture is on
        // layer 5, so the filming camera does not draw the texture into itself.
        filming.CullingMask = 1;
        window.Renderer.AddRenderable(new ClippedQuads());
        var shown = new SceneObject("UICamera");
        shown.Layer = 5;
        shown.Transform.Position = new Vector3(1000, 0, -10);
        var uiCamera = shown.AddComponent<Camera>();
        uiCamera.CullingMask = 1 << 5;
        var screen = new SceneObject("screen") { Layer = 5 };
        screen.Transform.Position = new Vector3(1000, 0, 0);
        // At 18 pixels per unit the texture fills the window one to one, so the pixels checked are
        // those of the quads' own coordinates.
        screen.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(rt, H / 10f);

        var image = window.Shoot();

        Assert.Equal(Color.Green, image.GetPixel(250, 90));
        Assert.Equal(Color.Black, image.GetPixel(200, 90));
        Assert.Equal(Color.Red, image.GetPixel(20, 90));
    }

    [WindowFact]
    public void AnAntiAliasedRenderTextureSmoothsEdges()
    {
        using var window = new WindowShot(W, H);
        var system = window.Renderer;
        var sharp = system.TemporaryTextures.GetTemporary(64, 64, 24, 1)!;
        var smooth = system.TemporaryTextures.GetTemporary(64, 64, 24, 4)!;
        // Two cameras film the same square, one into each texture, so the sample count is the only
        // difference between the two results.
        foreach (var target in new[] { sharp, smooth })
        {
            var camera = MainCamera();
            camera.TargetTexture = target;
        }

        var square = new SceneObject("square");
        // Unrotated, the 5 unit square would be 32 pixels wide in the 64 pixel target, with its
        // edges right on pixel borders and nothing to blend. The turn makes the edges cross
        // pixels.
        square.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        square.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(ImageTexture.Solid("white", 4, 4, Color.White), 0.8f);

        // The returned picture is not needed: the call runs the frame in which both cameras draw
        // into their textures.
        window.Shoot();

        Assert.True(window.Backend.SamplesOf(smooth) > 1, "the GL gave no multisampled buffer");
        Assert.Equal(1, window.Backend.SamplesOf(sharp));
        Assert.Equal(0, PartlyCovered(system, sharp));
        // The square's outline is about 128 pixels long, so 20 blended pixels is a low bar that
        // still tells smoothing from stray pixels.
        Assert.True(PartlyCovered(system, smooth) > 20, "the edges of the anti-aliased texture are not blended");
    }

    // Pixels that are neither background nor square: blended edge pixels.
    private static int PartlyCovered(RenderSystem system, RenderTexture target)
    {
        system.ActiveTarget = target;
        var image = new ImageTexture("read", 1, 1, TextureFormat.Rgb24);
        Assert.True(system.ReadPixels(0, 0, target.Width, target.Height, image));
        // The active target is state of the whole render system, so it is cleared again for the
        // drawing and reading that follow.
        system.ActiveTarget = null;
        int partly = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                float r = image.GetPixel(x, y).R;
                // The square is white on black, so the red channel alone shows coverage. The
                // margin of 0.05 at each end lets almost pure values count as pure.
                partly += r > 0.05f && r < 0.95f ? 1 : 0;
            }
        }

        return partly;
    }

    [WindowFact]
    public void AChangedTextureIsUploadedAgain()
    {
        using var window = new WindowShot(W, H);
        MainCamera();
        var texture = ImageTexture.Solid("changing", 4, 4, Color.Red);
        // 4 texels at 0.1 pixels per unit make 40 units, so the sprite covers the whole view.
        new SceneObject("sprite").AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(texture, 0.1f);

        Assert.Equal(Color.Red, window.Shoot().GetPixel(W / 2, H / 2));
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, Color.Blue);
            }
        }

        // The sprite and the texture object stay the same, so the second shot turns blue only if
        // the new texels reach the GPU after the first drawing.
        texture.Apply();
        Assert.Equal(Color.Blue, window.Shoot().GetPixel(W / 2, H / 2));
    }

    [WindowFact]
    public void EveryTriangleSurvivesTextureSwitches()
    {
        // A texture change in the middle of the batch once lost the first triangle of the next sprite.
        using var window = new WindowShot(W, H);
        MainCamera();
        // Both textures are the same plain white. Only their identity differs, so the order a, b,
        // a forces two texture switches and the picture shows nothing but missing geometry.
        var a = ImageTexture.Solid("a", 4, 4, Color.White);
        var b = ImageTexture.Solid("b", 4, 4, Color.White);
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("quad" + i);
            o.Transform.Position = new Vector3(-6 + i * 4, 0, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(i % 2 == 0 ? a : b, 1.5f);
            r.Color = Color.Red;
        }

        var image = window.Shoot();

        float pixelsPerUnit = H / 10f;
        for (int i = 0; i < 3; i++)
        {
            // The sprites are 48 pixels wide and centred at x 52, 124 and 196. Half of that less 3
            // keeps the samples just inside the edges.
            int cx = (int)(W / 2 + (-6 + i * 4) * pixelsPerUnit), cy = H / 2, half = (int)(4 / 1.5f * pixelsPerUnit / 2) - 3;
            // All four corners are checked because a quad is two triangles, and each triangle
            // alone covers one corner that the other does not reach.
            Assert.Equal(Color.Red, image.GetPixel(cx - half, cy - half));
            Assert.Equal(Color.Red, image.GetPixel(cx + half, cy - half));
            Assert.Equal(Color.Red, image.GetPixel(cx + half, cy + half));
            Assert.Equal(Color.Red, image.GetPixel(cx - half, cy + half));
        }
    }

    [WindowFact]
    public void Quads_beyond_one_batch_among_plain_triangles_draw_as_the_reference_does()
    {
        // Quads go to the batcher as four vertices, other triangles as three: a command of more quads
        // than one batch check covers, of changing colours, then a fan of plain triangles.
        Assert.Null(VirtualDisplay.Problem);
        void Build(RenderSystem system)
        {
            MainCamera();
            new SceneObject("mixed").AddComponent<GpuMixedEmitter>();
        }

        var headless = new HeadlessHost(new HostOptions { ScreenWidth = W, ScreenHeight = H });
        headless.Engine.Rendering.UseBackend(new HeadlessRenderBackend());
        Build(headless.Engine.Rendering);
        headless.Step();
        var expected = new ImageTexture("reference", W, H, TextureFormat.Rgb24);
        Assert.True(headless.Engine.Rendering.ReadPixels(0, 0, W, H, expected));

        using var window = new WindowShot(W, H);
        Build(window.Renderer);
        var actual = window.Shoot();

        string where = ImageCompare.Save(actual, "mixed-gpu") + " and " + ImageCompare.Save(expected, "mixed-reference");
        double share = ImageCompare.MismatchShare(actual, expected, tolerance: 40);
        Assert.True(share < 0.02, $"{share:P2} of the pixels differ; see {where}");
        // The first and last columns of the grid and a point in the fan are checked directly, so
        // two pictures that are wrong in the same way do not pass. (175, 140) is about 34 pixels
        // from the fan's centre, well within its radius of 60.
        Assert.Equal(Color.Red, actual.GetPixel(1, 1));
        Assert.Equal(Color.Green, actual.GetPixel(W - 2, 1));
        Assert.Equal(Color.White, actual.GetPixel(W / 2 + 15, H - 40));
    }

    /// <summary>
    /// The second case has a target without pixels: rendering and reading must both report false,
    /// and a sprite showing it must still draw.
    /// </summary>
    [Theory]
    [InlineData(160, 90, true)]
    [InlineData(0, 0, false)]
    public void ADisabledCameraRendersIntoATemporaryTextureThatReadsBackUpright(int width, int height, bool drawn)
    {
        // What a screenshot does: a temporary target made active, one explicit render, a read into RGB.
        Assert.Null(VirtualDisplay.Problem);
        using var window = new WindowShot(W, H);
        var camera = MainCamera();
        // A disabled camera takes no part in the frames, so the explicit Render below is what
        // fills the target.
        camera.Enabled = false;
        camera.BackgroundColor = Color.Blue;
        var top = new SceneObject("top");
        // The sprite is 5 units high and centred at 2.5, so it fills the upper half of the view
        // and blue the lower. That makes an upside-down result visible.
        top.Transform.Position = new Vector3(0, 2.5f, 0);
        top.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(ImageTexture.Solid("red", 4, 4, Color.Red), 0.8f);
        var system = window.Renderer;
        var target = drawn ? system.TemporaryTextures.GetTemporary(width, height, 24, 1, "ScreenShot")! : new RenderTexture("empty", width, height);
        system.ActiveTarget = target;
        camera.TargetTexture = target;

        Assert.Equal(drawn, camera.Render());
        // Without a target the camera draws to the window again, as the last shot needs.
        camera.TargetTexture = null;
        var image = new ImageTexture("shot", 1, 1, TextureFormat.Rgb24);
        // The rectangle is at least 1 x 1, so in the empty case the false comes from the target
        // and not from an empty rectangle.
        Assert.Equal(drawn, system.ReadPixels(0, 0, Math.Max(1, width), Math.Max(1, height), image));
        system.ActiveTarget = null;

        // Back on screen, a sprite shows the texture: upright, or (without pixels) plain white.
        top.SetActive(false);
        camera.Enabled = true;
        camera.BackgroundColor = Color.Black;
        var monitor = new SceneObject("monitor").AddComponent<SpriteRenderer>();
        // At 16 pixels per unit the 160 x 90 texture is about 101 screen pixels high, so 25 pixels
        // above and below the centre fall in its red and its blue half.
        monitor.Sprite = drawn ? new Sprite("monitor", target, new RectF(0, 0, width, height), new Vector2(0.5f, 0.5f), 16f)
            : new Sprite("monitor", target, new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 0.8f);
        var shot = window.Shoot();
        if (drawn)
        {
            Assert.Equal(TextureFormat.Rgb24, image.Format);
            Assert.Equal(Color.Red, image.GetPixel(width / 2, height / 4));
            Assert.Equal(Color.Blue, image.GetPixel(width / 2, height * 3 / 4));
            Assert.Equal(Color.Red, shot.GetPixel(W / 2, H / 2 - 25));
            Assert.Equal(Color.Blue, shot.GetPixel(W / 2, H / 2 + 25));
        }
        else
        {
            Assert.Equal(Color.White, shot.GetPixel(W / 2, H / 2));
        }
    }

    /// <summary>
    /// SolidColor replaces both colour and mask, DepthOnly keeps the red but drops the mask, so no
    /// green passes, and Nothing keeps both, so green appears inside the mask.
    /// </summary>
    [Theory]
    [InlineData(ClearFlags.SolidColor, "blue", "blue")]
    [InlineData(ClearFlags.DepthOnly, "red", "red")]
    [InlineData(ClearFlags.Nothing, "red", "green")]
    public void AnOverlayCamerasClearFlagsDecideWhatOfTheFrameItKeeps(ClearFlags flags, string outsideMask, string inMask)
    {
        // The main camera fills the screen red and masks its middle; an overlay on the right half
        // then draws green only where the mask still stands.
        Assert.Null(VirtualDisplay.Problem);
        using var window = new WindowShot(W, H);
        var main = MainCamera();
        main.CullingMask = 1;
        var system = window.Renderer;
        system.AddRenderable(new FlatQuad(0, new RectF(0, 0, W, H), Color.Red, StencilMode.None));
        system.AddRenderable(new FlatQuad(0, new RectF(140, 70, 40, 40), Color.White, StencilMode.WriteMask));
        // Layer 5 is drawn by the overlay alone, since the main camera's mask holds only layer 0.
        system.AddRenderable(new FlatQuad(5, new RectF(0, 0, W, H), Color.Green, StencilMode.TestMask));
        var overlay = MainCamera();
        overlay.Depth = 1;
        overlay.CullingMask = 1 << 5;
        overlay.ClearFlags = flags;
        overlay.BackgroundColor = Color.Blue;
        overlay.ViewportRect = new RectF(0.5f, 0, 0.5f, 1);

        var image = window.Shoot();

        var named = new Dictionary<string, Color> { ["red"] = Color.Red, ["green"] = Color.Green, ["blue"] = Color.Blue };
        Assert.Equal(Color.Red, image.GetPixel(20, 20));
        // Inside the white mask quad but left of the overlay's half, which starts at x 160. Red
        // here means that writing the mask leaves the colour untouched.
        Assert.Equal(Color.Red, image.GetPixel(150, 90));
        Assert.Equal(named[outsideMask], image.GetPixel(300, 20));
        // x 170 lies in both the overlay's half and the mask, which ends at 180.
        Assert.Equal(named[inMask], image.GetPixel(170, 90));
    }

    /// <summary>
    /// Each call adds another camera, and some tests call it twice. It stands at z -10 so that
    /// objects left at z 0 are in front of it.
    /// </summary>
    private static Camera MainCamera()
    {
        var o = new SceneObject("MainCamera");
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>A full-target red quad scissored to the top 40 rows.</summary>
    private sealed class TopBand : IRenderable
    {
        private readonly ImageTexture _white = ImageTexture.Solid("white", 2, 2, Color.White);

        /// <summary>
        /// Layer 0 answers to bit 0 of a camera's culling mask.
        /// </summary>
        public int Layer => 0;

        public bool IsVisible => true;

        public void Emit(DrawList list, RenderSystem system)
        {
            var cmd = new DrawCommand { Texture = _white, Source = this, HasClip = true, Clip = new RectF(0, 0, W, 40) };
            // The vertex count is taken before the quad is added, because AddCommand needs to know
            // where the command's vertices begin.
            int first = list.VertexCount;
            // The quad covers the full height although only 40 rows may show, so it is the scissor
            // that cuts it. Corners run clockwise from the top left, in pixels with y down.
            list.AddQuad(new Vector2(0, 0), new Vector2(W, 0), new Vector2(W, H), new Vector2(0, H),
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, Color.Red.ToRgba32());
            list.AddCommand(ref cmd, first);
        }
    }

    /// <summary>Two commands that test the clip paths: a scissored quad and a stencil-masked one.</summary>
    private sealed class ClippedQuads : IRenderable
    {
        private readonly ImageTexture _white = ImageTexture.Solid("white", 2, 2, Color.White);

        public int Layer => 0;

        public bool IsVisible => true;

        public void Emit(DrawList list, RenderSystem system)
        {
            Quad(list, new RectF(0, 0, W, H), Color.Red, new DrawCommand { HasClip = true, Clip = new RectF(0, 0, 40, H) });
            // The mask has to be emitted before the green quad, which tests the same reference
            // value of 1.
            Quad(list, new RectF(240, 60, 40, 60), Color.White, new DrawCommand { Stencil = StencilMode.WriteMask, StencilRef = 1 });
            Quad(list, new RectF(160, 0, 160, H), Color.Green, new DrawCommand { Stencil = StencilMode.TestMask, StencilRef = 1 });
        }

        private void Quad(DrawList list, RectF r, Color color, DrawCommand cmd)
        {
            cmd.Texture = _white;
            cmd.Source = this;
            int first = list.VertexCount;
            list.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax),
                Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, color.ToRgba32());
            list.AddCommand(ref cmd, first);
        }
    }

    /// <summary>1,200 quads in one command over the top rows (red, green and blue columns), then a fan of
    /// four plain triangles in the bottom rows.</summary>
    private sealed class GpuMixedEmitter : Renderer
    {
        private readonly ImageTexture _white = ImageTexture.Solid("white", 2, 2, Color.White);

        public override void Emit(DrawList list, RenderSystem system)
        {
            var quads = new DrawCommand { Texture = _white, Source = this };
            int first = list.VertexCount;
            const int Columns = 60, Rows = 20;
            // The grid is 320 pixels wide and 100 high, which makes a cell about 5.33 x 5 pixels.
            float cw = (float)W / Columns, ch = 100f / Rows;
            for (int y = 0; y < Rows; y++)
            {
                for (int x = 0; x < Columns; x++)
                {
                    var color = x < Columns / 3 ? Color.Red : x < 2 * Columns / 3 ? Color.Blue : Color.Green;
                    float l = x * cw, t = y * ch;
                    list.AddQuad(new Vector2(l, t), new Vector2(l + cw, t), new Vector2(l + cw, t + ch), new Vector2(l, t + ch),
                        Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, color.ToRgba32());
                }
            }

            list.AddCommand(ref quads, first);

            var fan = new DrawCommand { Texture = _white, Source = this };
            // Taken again after the 4,800 vertices of the quads, so the second command begins at
            // the fan.
            first = list.VertexCount;
            // The fan reaches 60 pixels up from row 170 to row 110, clear of the quads, which end
            // at row 100.
            var centre = new Vector2(W / 2f, H - 10);
            var v = list.AllocateVertices(12);
            for (int i = 0; i < 4; i++)
            {
                float a0 = MathF.PI * i / 4, a1 = MathF.PI * (i + 1) / 4;
                uint white = Color.White.ToRgba32();
                v[i * 3] = new DrawVertex(centre, Vector2.Zero, white);
                // The sine is negated because y grows downward, so angles from 0 to pi open the
                // fan upward.
                v[i * 3 + 1] = new DrawVertex(centre + 60 * new Vector2(MathF.Cos(a0), -MathF.Sin(a0)), Vector2.UnitX, white);
                v[i * 3 + 2] = new DrawVertex(centre + 60 * new Vector2(MathF.Cos(a1), -MathF.Sin(a1)), Vector2.One, white);
            }

            list.AddCommand(ref fan, first);
        }
    }
}
