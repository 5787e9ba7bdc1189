/*
 * Checks the pool of temporary render textures, cameras that draw into a texture, and reading
 * finished pixels back. The pool tests work on a RenderTexturePool alone, while the others run
 * frames in a RenderFixture. ReadPixels takes its pixels from the system's ActiveTarget, where
 * null means the screen, so a test sets that before reading.
 */
using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Tests.Rendering;

[Collection(PlatformLogCollection.Name)]
public class RenderTextureTests
{
    [Fact]
    public void ThePoolHandsBackAReleasedTextureOfTheSameKindOnly()
    {
        var pool = new RenderTexturePool();
        var a = pool.GetTemporary(64, 32, 24, 1)!;
        pool.ReleaseTemporary(a);

        // A reused texture takes the name of the new request.
        Assert.Same(a, pool.GetTemporary(64, 32, 24, 1, "again"));
        Assert.Equal("again", a.Name);
        pool.ReleaseTemporary(a);
        // Each of these three requests differs from the free texture in one number, so none may
        // take it. It stays free meanwhile, and the exact match below gets it.
        Assert.NotSame(a, pool.GetTemporary(64, 64, 24, 1));
        Assert.NotSame(a, pool.GetTemporary(64, 32, 0, 1));
        Assert.NotSame(a, pool.GetTemporary(64, 32, 24, 2));
        Assert.Same(a, pool.GetTemporary(64, 32, 24, 1));
        // The texture is in use again, so an equal request must get another one.
        Assert.NotSame(a, pool.GetTemporary(64, 32, 24, 1));
    }

    [Fact]
    public void ReleasingTwiceOrAStrangerDoesNotDoubleTheFreeList()
    {
        var pool = new RenderTexturePool();
        var a = pool.GetTemporary(8, 8)!;
        pool.ReleaseTemporary(a);
        pool.ReleaseTemporary(a);
        // Neither a texture that the pool did not hand out nor null may enter the free list.
        pool.ReleaseTemporary(new RenderTexture("own", 8, 8));
        pool.ReleaseTemporary(null);

        Assert.Equal(1, pool.FreeCount);
        var b = pool.GetTemporary(8, 8);
        var c = pool.GetTemporary(8, 8);
        // Had the second release listed the texture twice, both requests would have received the
        // same one.
        Assert.NotSame(b, c);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-4, 4)]
    public void AnEmptySizeGivesNoTexture(int w, int h)
    {
        using var log = new LogCapture();
        Assert.Null(new RenderTexturePool().GetTemporary(w, h, name: "minimap"));
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'minimap' of size {w}x{h}", error);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(5f)]
    public void ASecondCameraDrawsIntoATextureThatASpriteShows(float depth)
    {
        // Whatever its depth, the texture's camera draws first: the screen shows this frame's picture.
        var f = new RenderFixture();
        var rt = f.System.TemporaryTextures.GetTemporary(20, 10)!;
        var minimap = f.AddCamera("Minimap", new Vector3(50, 0, -100), depth: depth);
        minimap.TargetTexture = rt;
        minimap.BackgroundColor = Color.Blue;
        // At x 50 this sprite is far outside the main camera's view of -10..10, so its red can
        // reach the screen only through the texture.
        f.AddSprite("far-red", new Vector3(50, 0, 0), Color.Red, size: 4);
        f.AddSprite("screen", Vector3.Zero, Color.White, order: 1, sprite: Sprite.FromTexture(rt, 2));

        f.Frame();

        Assert.Equal(new[] { "Minimap", "MainCamera" }, f.Backend.Drawn.Select(d => d.CameraName));
        f.System.ActiveTarget = rt;
        var image = new ImageTexture("read", 1, 1, TextureFormat.Rgb24);
        Assert.True(f.System.ReadPixels(0, 0, 20, 10, image));
        Assert.Equal(Color.Red, image.GetPixel(10, 5));
        Assert.Equal(Color.Blue, image.GetPixel(1, 1));

        // The main camera shows the texture (10x5 world units at 2 px per unit) in the middle of the screen.
        f.System.ActiveTarget = null;
        var shot = new ImageTexture("shot", 1, 1, TextureFormat.Rgb24);
        Assert.True(f.System.ReadPixels(0, 0, 200, 100, shot));
        Assert.Equal(Color.Red, shot.GetPixel(100, 50));
        // The texture is shown five times enlarged over x 50..150 and y 25..75. Screen pixel (60,
        // 30) therefore shows texture pixel (2, 1), which is background.
        Assert.Equal(Color.Blue, shot.GetPixel(60, 30));
        // The Rgb24 image holds no alpha and reads back as opaque, so the expected colour gets
        // full alpha too.
        Assert.Equal(f.Main.BackgroundColor.ToRgba32() | 0xFF000000, shot.GetPixel(5, 5).ToRgba32());
    }

    [Fact]
    public void AHeadlessScreenshotHoldsTheRasterisedFrame()
    {
        var f = new RenderFixture();
        f.AddSprite("red", Vector3.Zero, Color.Red, size: 2);
        string path = Path.Combine(Path.GetTempPath(), "zantor-headless-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // The capture is only requested here; the frame that follows completes it.
            var capture = f.Host.Engine.CaptureScreenshot(path);
            f.Frame();

            Assert.True(capture.IsDone && capture.Result);
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((200, 100), (image.Width, image.Height));
            // Four bytes per pixel, row by row: the centre (100, 50) starts at (50 × 200 + 100) ×
            // 4 = 40400. The red sprite covers x 90..110 and y 40..60, so the corner pixel (2, 2)
            // is background.
            int centre = (50 * 200 + 100) * 4, corner = (2 * 200 + 2) * 4;
            Assert.Equal(new byte[] { 255, 0, 0 }, image.Data[centre..(centre + 3)]);
            Assert.NotEqual(image.Data[centre..(centre + 3)], image.Data[corner..(corner + 3)]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ReadingOutsideTheTargetFails()
    {
        using var log = new LogCapture();
        var f = new RenderFixture();
        f.Frame();
        // The area starts inside the 200-pixel screen but would end at x 250. It is refused as a
        // whole, with one logged error.
        Assert.False(f.System.ReadPixels(150, 0, 100, 10, new ImageTexture("x", 1, 1)));
        Assert.Single(log.Errors);
    }
}
