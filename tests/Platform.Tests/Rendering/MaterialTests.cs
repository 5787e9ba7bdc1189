/*
 * Checks how material values, per-renderer overrides and shader choice end up in what is drawn. A
 * typical test sets up sprites or texts in a RenderFixture, runs a frame and reads the main
 * camera's recorded commands, where the sorting order given to each renderer fixes its index. Some
 * tests also read rasterised pixels back, to show that the backend obeys the commands. At the
 * fixture's size one world unit is 10 pixels, with the origin at pixel (100, 50) and y counted
 * downwards.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Text;
using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Rendering;

/// <summary>
/// A test here counts captured log errors exactly, so an error logged by a test running at the same
/// time would break it.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class MaterialTests
{
    [Fact]
    public void FlashMaterialValuesAndPerRendererOverridesReachTheDrawList()
    {
        var f = new RenderFixture();
        var flash = new Material(f.System.Shaders.Find(ShaderLibrary.FillFlashName));
        flash.SetFloat("_FillPhase", 0.25f);
        var hurt = f.AddSprite("hurt", Vector3.Zero, Color.Red);
        var calm = f.AddSprite("calm", Vector3.Zero, Color.Red, order: 1);
        hurt.Material = flash;
        calm.Material = flash;
        var block = new MaterialPropertyBlock();
        block.SetFloat(ShaderProperty.FillPhase, 0.5f);
        hurt.SetPropertyBlock(block);
        // The block is changed after it was handed over. The renderer must go on using 0.5, the
        // value at the time of SetPropertyBlock, so one block can be refilled for several
        // renderers.
        block.SetFloat(ShaderProperty.FillPhase, 0.9f);

        f.Frame();

        var commands = f.Backend.LastOf("MainCamera")!.Commands;
        Assert.All(commands, c => Assert.Equal(ShaderProgram.Flash, c.Command.Program));
        Assert.Equal(0.5f, commands[0].Command.FillPhase);
        Assert.Equal(0.25f, commands[1].Command.FillPhase);
        // An override leaves the command pointing at the shared material; only the resolved value
        // differs.
        Assert.Same(flash, commands[0].Command.Material);
    }

    [Fact]
    public void PerRendererOverridesReplaceTheMaterialsTintAndTexture()
    {
        var f = new RenderFixture();
        var shared = new Material(f.System.Shaders.Default) { Color = new Color(1, 0, 0, 1) };
        var plain = f.AddSprite("plain", Vector3.Zero, Color.White);
        var tinted = f.AddSprite("tinted", Vector3.Zero, new Color(1, 1, 1, 0.5f), order: 1);
        // This sprite gets no material of its own, to show that an override works without one.
        var bare = f.AddSprite("bare", Vector3.Zero, Color.White, order: 2);
        plain.Material = shared;
        tinted.Material = shared;
        var swapped = ImageTexture.Solid("swapped", 2, 2, Color.White);
        var block = new MaterialPropertyBlock();
        block.SetVector(ShaderProperty.Color, new Vector4(0, 1, 0, 1));
        block.SetTexture(ShaderProperty.MainTex, swapped);
        tinted.SetPropertyBlock(block);
        bare.SetPropertyBlock(block);

        f.Frame();

        var commands = f.Backend.LastOf("MainCamera")!.Commands;
        Assert.Equal(Color.Red.ToRgba32(), commands[0].Vertices[0].Color);
        Assert.Same(plain.Sprite!.Texture, commands[0].Command.Texture);
        // The override takes the place of the material's red and is then multiplied by the
        // sprite's colour: (0, 1, 0, 1) × (1, 1, 1, 0.5) = (0, 1, 0, 0.5). Multiplying by the red
        // as well would give black.
        Assert.Equal(new Color(0, 1, 0, 0.5f).ToRgba32(), commands[1].Vertices[0].Color);
        Assert.Same(swapped, commands[1].Command.Texture);
        Assert.Equal(Color.Green.ToRgba32(), commands[2].Vertices[0].Color);
        Assert.Same(swapped, commands[2].Command.Texture);
    }

    [Fact]
    public void AWorldTextTakesItsMaterialsTintAndItsOverrideOfIt()
    {
        var f = new RenderFixture();
        var shared = new Material(f.System.Shaders.Default) { Color = new Color(1, 0, 0, 1) };
        var settings = new TextSettings { Font = SystemFont.Font, FontSize = 20, Extents = new Vector2(400, 50) };
        TextRenderer Add(string name, int order)
        {
            var text = new SceneObject(name).AddComponent<TextRenderer>();
            // The with expression makes a copy, so the shared settings keep their own colour.
            text.Settings = settings with { Color = new Color(1, 1, 1, 0.5f) };
            text.Text = "ab";
            text.SortingOrder = order;
            text.Material = shared;
            return text;
        }

        Add("plain", 0);
        var fading = Add("fading", 1);
        var block = new MaterialPropertyBlock();
        block.SetVector(ShaderProperty.Color, new Vector4(0, 1, 0, 0.5f));
        fading.SetPropertyBlock(block);

        f.Frame();

        var commands = f.Backend.LastOf("MainCamera")!.Commands;
        // Text colour times material tint: alpha 0.5 × 1 = 0.5. For the second text the override
        // replaces the tint and has alpha 0.5 itself, which gives 0.5 × 0.5 = 0.25.
        Assert.All(commands[0].Vertices, v => Assert.Equal(new Color(1, 0, 0, 0.5f).ToRgba32(), v.Color));
        Assert.All(commands[1].Vertices, v => Assert.Equal(new Color(0, 1, 0, 0.25f).ToRgba32(), v.Color));
    }

    [Fact]
    public void TextureScaleAndOffsetMapTheSpriteCoordinates()
    {
        var f = new RenderFixture();
        var beam = new Material(f.System.Shaders.Default) { MainTextureScale = new Vector2(3, 0.25f), MainTextureOffset = new Vector2(0, 0.5f) };
        f.AddSprite("beam", Vector3.Zero, Color.White).Material = beam;

        f.Frame();

        // Top left is v 1 counted from the bottom: 1 × 0.25 + 0.5 = 0.75 up, 0.25 down from the top.
        var v = f.Backend.LastOf("MainCamera")!.Commands[0].Vertices;
        Assert.Equal(new Vector2(0, 0.25f), v[0].UV);
        // The bottom right corner: u is 1 × 3 = 3, and v is 0 × 0.25 + 0.5 = 0.5 up, which is also
        // 0.5 from the top.
        Assert.Equal(new Vector2(3, 0.5f), v[2].UV);
    }

    [Theory]
    [InlineData(0, 255, 255, 255)]
    [InlineData(1, 0, 0, 255)]
    [InlineData(2, 0, 255, 0)]
    [InlineData(3, 255, 0, 0)]
    public void FramesStackedInATextureAreCountedFromTheBottom(int frame, int r, int g, int b)
    {
        // Rows from the top: red, green, blue, white; a frame offset of k quarters shows row 3 - k.
        var f = new RenderFixture();
        // Point filtering keeps neighbouring rows from blending, so the pixel read below has
        // exactly one row's colour.
        var frames = new ImageTexture("frames", 1, 4) { Filter = FilterMode.Point };
        Color[] rows = { Color.Red, Color.Green, Color.Blue, Color.White };
        for (int y = 0; y < 4; y++)
        {
            frames.SetPixel(0, y, rows[y]);
        }

        frames.Apply();
        var sprite = f.AddSprite("beam", Vector3.Zero, Color.White, size: 4, sprite: new Sprite("beam", frames, new RectF(0, 0, 1, 4), new Vector2(0.5f, 0.5f), 1f));
        // A scale of a quarter shows one row and the offset picks it. Frame 1 covers 0.25 to 0.5
        // from the bottom, which is 0.5 to 0.75 from the top: row 2, blue.
        sprite.Material = new Material(f.System.Shaders.Default) { MainTextureScale = new Vector2(1, 0.25f), MainTextureOffset = new Vector2(0, 0.25f * frame) };

        f.Frame();

        var image = new ImageTexture("screen", 1, 1);
        // The sprite is 1x4 units around the origin, so it covers x 95..105 and y 30..70, and this
        // pixel lies in its middle.
        Assert.True(f.System.ReadPixels(100, 50, 1, 1, image));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, 255), image.GetPixel(0, 0));
    }

    [Fact]
    public void ARenderersOwnMaterialChangesOnlyThatRenderer()
    {
        var f = new RenderFixture();
        var shared = new Material(f.System.Shaders.Default);
        var beam = f.AddSprite("beam", Vector3.Zero, Color.White);
        var other = f.AddSprite("other", Vector3.Zero, Color.White, order: 1);
        beam.Material = shared;
        other.Material = shared;
        // The first call gives the renderer a material of its own in place of the shared one.
        // Later calls return that same object, as the check after the frame shows.
        var own = beam.OwnMaterial()!;
        own.MainTextureOffset = new Vector2(0, 0.5f);

        f.Frame();

        Assert.Same(own, beam.OwnMaterial());
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        var commands = f.Backend.LastOf("MainCamera")!.Commands;
        Assert.Same(own, commands[0].Command.Material);
        // The top left corner has v 1 + 0.5 = 1.5 from the bottom, which is 1 - 1.5 = -0.5 from
        // the top. Coordinates outside 0..1 are passed on without clamping.
        Assert.Equal(new Vector2(0, -0.5f), commands[0].Vertices[0].UV);
        Assert.Same(shared, commands[1].Command.Material);
        Assert.Equal(Vector2.Zero, commands[1].Vertices[0].UV);
    }

    [Fact]
    public void GrayShaderAndItsSwitch()
    {
        var f = new RenderFixture();
        var gray = new Material(f.System.Shaders.Find(ShaderLibrary.ImageGrayName));
        var off = new Material(gray);
        // The gray material never sets this value and still draws gray, so gray is on unless
        // switched off. Setting it on the copy leaves the first material alone.
        off.SetFloat(ShaderProperty.UseGray, 0);
        f.AddSprite("gray", Vector3.Zero, Color.White).Material = gray;
        f.AddSprite("normal", Vector3.Zero, Color.White, order: 1).Material = off;

        f.Frame();

        var commands = f.Backend.LastOf("MainCamera")!.Commands;
        Assert.Equal(ShaderProgram.Gray, commands[0].Command.Program);
        Assert.Equal(ShaderProgram.Default, commands[1].Command.Program);
    }

    [Fact]
    public void AMissingShaderLogsOneErrorAndItsElementIsNotDrawn()
    {
        // Capturing starts before the material is made, so the error is caught whether it comes at
        // creation or at drawing.
        using var log = new LogCapture();
        var f = new RenderFixture();
        var broken = new Material("Custom/NoSuchShader");
        f.AddSprite("broken", Vector3.Zero, Color.White).Material = broken;
        f.AddSprite("fine", Vector3.Zero, Color.White);

        f.Frame();
        // The second frame shows that the error is not repeated for each frame drawn.
        f.Frame();

        Assert.Equal(new[] { "fine" }, f.DrawnNames());
        Assert.Single(log.Errors);
        Assert.Contains("Custom/NoSuchShader", log.Errors[0]);
    }

    [Fact]
    public void AClipRectangleBecomesTheScissorInTargetPixels()
    {
        var f = new RenderFixture();
        var ui = new Material(f.System.Shaders.Find(ShaderLibrary.UIDefaultName));
        ui.SetVector("_ClipRect", new Vector4(-2, -1, 3, 4));
        var clipped = f.AddSprite("clipped", Vector3.Zero, Color.White, size: 10);
        clipped.Material = ui;
        var narrower = new MaterialPropertyBlock();
        narrower.SetVector(ShaderProperty.ClipRect, new Vector4(0, 0, 1, 1));
        var overridden = f.AddSprite("overridden", Vector3.Zero, Color.White, order: 1, size: 10);
        overridden.Material = ui;
        overridden.SetPropertyBlock(narrower);
        // Built from the shader alone, this material has no clip rectangle value; a copy of ui
        // would have carried it over.
        f.AddSprite("free", Vector3.Zero, Color.White, order: 2).Material = new Material(ui.Shader);

        f.Frame();

        var commands = f.Backend.LastOf("MainCamera")!.Commands;
        Assert.True(commands[0].Command.HasClip);
        // World corners become pixels with x = 100 + 10x and y = 50 - 10y. The top edge comes from
        // the larger world y: 50 - 40 = 10, and the bottom from -1: 60, so the height is 50.
        Assert.Equal(new RectF(80, 10, 50, 50), commands[0].Command.Clip);
        // The override (0, 0)..(1, 1) becomes x 100..110 and y 40..50.
        Assert.Equal(new RectF(100, 40, 10, 10), commands[1].Command.Clip);
        Assert.False(commands[2].Command.HasClip);
        var shot = new ImageTexture("shot", 1, 1, TextureFormat.Rgb24);
        f.System.ReadPixels(0, 0, 200, 100, shot);
        Assert.Equal(Color.White, shot.GetPixel(85, 15));
        // This pixel lies inside the sprite but left of the clip's edge at x 80, so only clipping
        // can keep it from being white.
        Assert.NotEqual(Color.White, shot.GetPixel(75, 15));
    }

    // A 10-unit white sprite fills x 50..150 of the 200x100 screen; the clip (-2, -1)..(3, 4) is x 80..130, y 10..60.
    [Theory]
    [InlineData(-2f, -1f, 3f, 4f, null, true, true)]
    [InlineData(-2f, -1f, 3f, 4f, 1f, true, true)]
    [InlineData(-2f, -1f, 3f, 4f, 0f, false, true)]
    [InlineData(0f, 0f, 0f, 0f, 1f, true, false)]
    public void TheClipSwitchTurnsTheRectangleOnAndOff(float x0, float y0, float x1, float y1, float? use, bool clipped, bool insideDrawn)
    {
        var f = new RenderFixture();
        var ui = new Material(f.System.Shaders.Find(ShaderLibrary.UIDefaultName));
        ui.SetVector("_ClipRect", new Vector4(x0, y0, x1, y1));
        // Null leaves the switch unset, and then the rectangle alone turns clipping on. Zero turns
        // it off in spite of the rectangle. With the switch at 1 even an empty rectangle counts,
        // and nothing of the sprite is drawn.
        if (use is float u)
        {
            ui.SetFloat("_UseClipRect", u);
        }

        f.AddSprite("masked", Vector3.Zero, Color.White, size: 10).Material = ui;

        f.Frame();

        Assert.Equal(clipped, f.Backend.LastOf("MainCamera")!.Commands[0].Command.HasClip);
        var shot = new ImageTexture("shot", 1, 1, TextureFormat.Rgb24);
        f.System.ReadPixels(0, 0, 200, 100, shot);
        Assert.Equal(insideDrawn, shot.GetPixel(85, 15) == Color.White);
        Assert.Equal(!clipped, shot.GetPixel(75, 15) == Color.White);
    }

    /// <summary>
    /// A copy starts with the values of its source and is independent afterwards: changing _X in b
    /// leaves a at 1, while the untouched _V carries over.
    /// </summary>
    [Fact]
    public void MaterialCopiesDoNotShareValues()
    {
        var a = new Material(new ShaderLibrary().Default);
        a.SetFloat("_X", 1);
        a.SetVector("_V", new Vector4(1, 2, 3, 4));
        var b = new Material(a);
        b.SetFloat("_X", 2);

        Assert.Equal(1, a.GetFloat("_X"));
        Assert.Equal(2, b.GetFloat("_X"));
        Assert.Equal(new Vector4(1, 2, 3, 4), b.GetVector("_V"));
        Assert.True(b.HasProperty("_V"));
        Assert.False(b.HasProperty("_Nope"));
    }
}
