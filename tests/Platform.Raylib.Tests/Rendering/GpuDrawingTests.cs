using System.Numerics;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Player.Demo;
using RaylibApi = Raylib_cs.Raylib;

namespace Zantor.Platform.Raylib.Tests.Rendering;

/// <summary>
/// The GPU backend against the reference: the same scene drawn by the software rasteriser of the
/// headless backend must come out of the window within a small tolerance.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public class GpuDrawingTests
{
    private const int W = RaylibWindowFixture.Width, H = RaylibWindowFixture.Height;
    private readonly RaylibWindowFixture _window;

    public GpuDrawingTests(RaylibWindowFixture window)
    {
        _window = window;
        Assert.True(window.IsReady, "no window: run the tests under a virtual X server (xvfb-run)");
    }

    [Fact]
    public void TheDemoWorldSceneMatchesTheReferenceRasterisation()
    {
        var font = DemoWorldScene.LoadDefaultFont();
        Assert.NotNull(font);
        var reference = Shoot(new RenderSystem(new HeadlessRenderBackend(), W, H), s => DemoWorldScene.Build(s, font), gpu: false);
        var gpu = Shoot(new RenderSystem(_window.Backend, W, H), s => DemoWorldScene.Build(s, font), gpu: true);

        string where = ImageCompare.Save(gpu, "demo-world-gpu") + " and " + ImageCompare.Save(reference, "demo-world-reference");
        double share = ImageCompare.MismatchShare(gpu, reference, tolerance: 40);
        Assert.True(share < 0.02, $"{share:P2} of the pixels differ; see {where}");

        // The scene itself: background at the corner, the monitor shows the filmed board.
        Assert.True(gpu.GetPixel(2, 2).B > 0.5f, "the sky's top is blue");
        var monitorCentre = gpu.GetPixel(W / 2 + (int)(5.6f * H / 10f), H / 2 + (int)(2.9f * H / 10f));
        Assert.NotEqual(reference.GetPixel(2, 2), monitorCentre);
    }

    [Theory]
    [InlineData(1f, 255, 255, 255)]
    [InlineData(0.5f, 255, 128, 128)]
    [InlineData(0f, 255, 0, 0)]
    public void TheFlashShaderMixesASpriteTowardWhite(float phase, int r, int g, int b)
    {
        var image = Shoot(new RenderSystem(_window.Backend, W, H), s =>
        {
            _ = new Camera(s, new Placement { Position = new Vector3(0, 0, -10) }, "Main") { BackgroundColor = Color.Black };
            var flash = new Material(s.Shaders.Find(ShaderLibrary.FillFlashName));
            var sprite = new SpriteRenderer(s, new Placement(), Sprite.FromTexture(ImageTexture.Solid("red", 8, 8, Color.Red), 1f)) { Material = flash };
            var block = new MaterialPropertyBlock();
            block.SetFloat(ShaderProperty.FillPhase, phase);
            sprite.SetPropertyBlock(block);
            return sprite;
        }, gpu: true);

        var centre = image.GetPixel(W / 2, H / 2);
        Assert.InRange((int)(centre.R * 255), r - 3, r + 3);
        Assert.InRange((int)(centre.G * 255), g - 3, g + 3);
        Assert.InRange((int)(centre.B * 255), b - 3, b + 3);
        Assert.Equal(Color.Black, image.GetPixel(2, 2));
    }

    [Fact]
    public void ScissorAndStencilClipTheirCommands()
    {
        var image = Shoot(new RenderSystem(_window.Backend, W, H), s =>
        {
            _ = new Camera(s, new Placement { Position = new Vector3(0, 0, -10) }, "Main") { BackgroundColor = Color.Black };
            return new ClippedQuads(s);
        }, gpu: true);

        // Left half: a full-screen red quad scissored to x 0..40. Right: green only inside the mask.
        Assert.Equal(Color.Red, image.GetPixel(20, 90));
        Assert.Equal(Color.Black, image.GetPixel(60, 90));
        Assert.Equal(Color.Green, image.GetPixel(250, 90));
        Assert.Equal(Color.Black, image.GetPixel(200, 90));
    }

    [Fact]
    public void AChangedTextureIsUploadedAgain()
    {
        var texture = ImageTexture.Solid("changing", 4, 4, Color.Red);
        ImageTexture Frame(RenderSystem s) => Shoot(s, sys => sys, gpu: true);
        var system = new RenderSystem(_window.Backend, W, H);
        _ = new Camera(system, new Placement { Position = new Vector3(0, 0, -10) }, "Main");
        _ = new SpriteRenderer(system, new Placement(), Sprite.FromTexture(texture, 0.1f));

        Assert.Equal(Color.Red, Frame(system).GetPixel(W / 2, H / 2));
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, Color.Blue);
            }
        }

        texture.Apply();
        Assert.Equal(Color.Blue, Frame(system).GetPixel(W / 2, H / 2));
    }

    [Fact]
    public void EveryTriangleSurvivesTextureSwitches()
    {
        // A texture change in the middle of the batch once lost the first triangle of the next sprite.
        var image = Shoot(new RenderSystem(_window.Backend, W, H), s =>
        {
            _ = new Camera(s, new Placement { Position = new Vector3(0, 0, -10) }, "Main") { BackgroundColor = Color.Black };
            var a = ImageTexture.Solid("a", 4, 4, Color.White);
            var b = ImageTexture.Solid("b", 4, 4, Color.White);
            for (int i = 0; i < 3; i++)
            {
                _ = new SpriteRenderer(s, new Placement { Position = new Vector3(-6 + i * 4, 0, 0) }, Sprite.FromTexture(i % 2 == 0 ? a : b, 1.5f))
                {
                    Color = Color.Red,
                };
            }

            return s;
        }, gpu: true);

        float pixelsPerUnit = H / 10f;
        for (int i = 0; i < 3; i++)
        {
            int cx = (int)(W / 2 + (-6 + i * 4) * pixelsPerUnit), cy = H / 2, half = (int)(4 / 1.5f * pixelsPerUnit / 2) - 3;
            Assert.Equal(Color.Red, image.GetPixel(cx - half, cy - half));
            Assert.Equal(Color.Red, image.GetPixel(cx + half, cy - half));
            Assert.Equal(Color.Red, image.GetPixel(cx + half, cy + half));
            Assert.Equal(Color.Red, image.GetPixel(cx - half, cy + half));
        }
    }

    // Builds the scene, draws one frame and reads the screen back.
    private static ImageTexture Shoot<T>(RenderSystem system, Func<RenderSystem, T> build, bool gpu)
    {
        build(system);
        var image = new ImageTexture("shot", W, H, PixelFormat.Rgb24);
        if (gpu)
        {
            RaylibApi.BeginDrawing();
        }

        system.RenderFrame();
        system.ActiveTarget = null;
        Assert.True(system.ReadPixels(0, 0, W, H, image));
        if (gpu)
        {
            RaylibApi.EndDrawing();
        }

        return image;
    }

    /// <summary>Two commands that test the clip paths: a scissored quad and a stencil-masked one.</summary>
    private sealed class ClippedQuads : IRenderable
    {
        private readonly ImageTexture _white = ImageTexture.Solid("white", 2, 2, Color.White);

        public ClippedQuads(RenderSystem system) => system.AddRenderable(this);

        public int Layer => 0;

        public bool IsVisible => true;

        public void Emit(DrawList list, RenderSystem system)
        {
            Quad(list, new RectF(0, 0, W, H), Color.Red, new DrawCommand { HasClip = true, Clip = new RectF(0, 0, 40, H) });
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
}
