/*
 * Checks how loaded content assets become the objects that draw: textures, sprites and materials
 * through ForDrawing, fonts through ForText. Sprites and fonts hand out the same object when asked
 * again, and a texture's drawing copy follows later changes to the asset. Content that cannot be
 * used is reported in the log once, however many frames or calls meet it, and draws nothing. Tests
 * that look at frames use a RenderFixture, and those that count errors open a LogCapture first.
 */
using System.Numerics;
using Zantor.Platform.Content;
using AssetFont = Zantor.Platform.Content.FontAsset;
using AssetMaterial = Zantor.Platform.Content.MaterialAsset;
using AssetSprite = Zantor.Platform.Content.SpriteAsset;
using AssetTexture = Zantor.Platform.Content.TextureAsset;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;
using Zantor.Platform.Tests.Text;
using DrawColor = Zantor.Platform.Rendering.Color;

namespace Zantor.Platform.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so messages logged by another class
/// in it cannot upset the error counts here.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class ContentAssetsTests
{
    /// <summary>
    /// Row 0 is the top row: red and green above, blue and white below. The four colours differ, so
    /// a wrong rectangle or a flipped axis shows at once.
    /// </summary>
    private static AssetTexture Checker()
    {
        var t = new AssetTexture("checker", 2, 2);
        t.SetPixel(0, 0, 255, 0, 0, 255);
        t.SetPixel(1, 0, 0, 255, 0, 255);
        t.SetPixel(0, 1, 0, 0, 255, 255);
        t.SetPixel(1, 1, 255, 255, 255, 255);
        return t;
    }

    [Fact]
    public void ALoadedSpriteDrawsItsOwnRectangleWithItsPivot()
    {
        var f = new RenderFixture();
        var texture = Checker();
        // The top-right pixel, pivot at its top left corner.
        var asset = new AssetSprite("green", texture, new PixelRect(1, 0, 1, 1), pivotX: 0, pivotY: 0, pixelsPerUnit: 1);
        var sprite = asset.ForDrawing();
        // One pixel is stretched over 10 x 10, and smoothing would mix its neighbours into the
        // green.
        sprite.Texture!.Filter = FilterMode.Point;
        f.AddSprite("green", Vector3.Zero, DrawColor.White, sprite: sprite);

        f.Frame();

        Assert.Same(sprite, asset.ForDrawing());
        // The asset counts its pivot from the top and the drawing sprite from the bottom, so y
        // turns from 0 to 1.
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        var v = f.Backend.LastOf("MainCamera")!.Commands[0].Vertices;
        // The pivot is the top left corner, so the square reaches right and down from the origin's
        // pixel (100, 50).
        Assert.Equal(new Vector2(100, 50), v[0].Position);
        Assert.Equal(new Vector2(110, 60), v[2].Position);
        // Column 1 of 2 gives u from 0.5 to 1, and row 0 of 2 gives v from 0 to 0.5.
        Assert.Equal(new Vector2(0.5f, 0), v[0].UV);
        Assert.Equal(new Vector2(1, 0.5f), v[2].UV);
        // Made 1 x 1 because ReadPixels gives the texture the size of the area it reads.
        var shot = new ImageTexture("shot", 1, 1, TextureFormat.Rgb24);
        f.System.ReadPixels(0, 0, 200, 100, shot);
        Assert.Equal(DrawColor.Green, shot.GetPixel(105, 55));
    }

    [Fact]
    public void ChangesToTheAssetsPixelsReachTheDrawingTexture()
    {
        var texture = Checker();
        // Taken before the pixel changes, so the test proves that a texture already handed out is
        // updated.
        var drawing = texture.ForDrawing();
        int version = drawing.Version;

        texture.SetPixel(0, 0, 1, 2, 3, 4);

        Assert.NotEqual(version, drawing.Version);
        Assert.Equal(DrawColor.FromBytes(1, 2, 3, 4), drawing.GetPixel(0, 0));
    }

    [Fact]
    public void ASpriteOfADestroyedTextureIsReportedOnceAndNotDrawn()
    {
        // Opened before the sprite is made, so that a report from the conversion would be counted
        // as well.
        using var log = new LogCapture();
        var f = new RenderFixture();
        var texture = Checker();
        f.AddSprite("gone", Vector3.Zero, DrawColor.White, sprite: new AssetSprite("gone", texture, new PixelRect(0, 0, 2, 2)).ForDrawing());
        f.Frame();
        Assert.Single(f.Backend.LastOf("MainCamera")!.Commands);

        // The sprite keeps pointing at the destroyed texture. Two frames follow, to show that the
        // error does not come back with each one.
        texture.Destroy();
        f.Frame();
        f.Frame();

        // The camera still draws its frame; only the sprite is missing from the list.
        Assert.Empty(f.Backend.LastOf("MainCamera")!.Commands);
        Assert.Single(log.Errors);
        Assert.Contains("gone", log.Errors[0]);
    }

    [Fact]
    public void AMaterialAssetKeepsItsValuesAndFindsItsShader()
    {
        var library = new ShaderLibrary();
        var asset = new AssetMaterial("flash", ShaderLibrary.FillFlashName);
        asset.SetFloat("_FillPhase", 0.75f);
        asset.SetVector("_FillColor", new Vector4(1, 0, 0, 1));
        asset.MainTexture = Checker();

        // The asset holds just the shader's name; the shader is looked up in the library passed
        // here.
        var material = asset.ForDrawing(library);

        Assert.Equal(ShaderProgram.Flash, material.Shader!.Program);
        Assert.Equal(0.75f, material.GetFloat("_FillPhase"));
        Assert.Equal(new Vector4(1, 0, 0, 1), material.GetVector("_FillColor"));
        // The material must share the texture's one drawing object, or later pixel changes would
        // not reach it.
        Assert.Same(asset.MainTexture.ForDrawing(), material.MainTexture);
    }

    [Fact]
    public void AMaterialAssetWithAnUnknownShaderIsReportedAndDrawsNothing()
    {
        using var log = new LogCapture();
        var f = new RenderFixture();
        // The conversion still returns a material, but one with a null Shader, and a sprite that
        // uses it is left out of the list.
        var material = new AssetMaterial("odd", "Custom/Unknown").ForDrawing(f.System.Shaders);
        f.AddSprite("odd", Vector3.Zero, DrawColor.White).Material = material;

        f.Frame();
        f.Frame();

        Assert.Null(material.Shader);
        Assert.Empty(f.Backend.LastOf("MainCamera")!.Commands);
        // One report covers the conversion and both frames, and it names the shader as well as the
        // asset so that either can be found.
        var error = Assert.Single(log.Errors);
        Assert.Contains("Custom/Unknown", error);
        Assert.Contains("odd", error);
    }

    [Fact]
    public void AFontAssetBecomesOneDynamicFont()
    {
        var asset = new AssetFont("DejaVuSans", File.ReadAllBytes(SystemFont.Path));

        var font = asset.ForText();

        Assert.NotNull(font);
        // One font for each asset, so texts that use it share its glyphs.
        Assert.Same(font, asset.ForText());
        Assert.True(font!.TryGetGlyph('A', 20, out var g) && g.HasArea);
    }

    [Fact]
    public void AFontAssetThatIsNoFontIsReportedOnceHoweverOftenItIsAsked()
    {
        using var log = new LogCapture();
        // The right file tag, but no tables behind it.
        var bytes = new byte[64];
        bytes[1] = 1;
        var asset = new AssetFont("garbled", bytes);

        // A file that cannot be read gives null instead of an exception. The second call must give
        // null again without a second report.
        Assert.Null(asset.ForText());
        Assert.Null(asset.ForText());

        var error = Assert.Single(log.Errors);
        Assert.Contains("garbled", error);
    }
}
