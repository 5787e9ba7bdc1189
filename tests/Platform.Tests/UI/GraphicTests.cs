/*
 * Checks the geometry that UI graphics produce: packed vertex colours, the vertex builder, mesh
 * effects, the image types, raw images, pixel snapping and text. Most tests add a graphic to a
 * UIFixture, run a frame so that its mesh is built, and read the vertices back with CommandOf.
 * These vertices come as a plain triangle list, so a quad counts as six. The centre of the canvas
 * is at (100, 50) in their coordinates, so a box 10 wide placed at zero spans 95..105.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Tests.Text;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using UIText = Zantor.Platform.UI.Text;

namespace Zantor.Platform.Tests.UI;

public class GraphicTests
{
    [Theory]
    [InlineData(0.5f / 255f, 0u)]       // 0.5 rounds to the even 0
    [InlineData(1.5f / 255f, 2u)]       // 1.5 rounds to the even 2
    [InlineData(127.5f / 255f, 128u)]
    [InlineData(128.5f / 255f, 128u)]
    [InlineData(2f, 255u)]
    [InlineData(-1f, 0u)]
    public void Vertex_colours_pack_to_eight_bits_rounding_halves_to_even(float channel, uint expected)
    {
        var builder = new VertexBuilder();
        builder.AddVertex(Vector3.Zero, new Color(channel, 0, 0, 1), Vector2.Zero);
        // The channel under test is passed as red, which sits in the lowest byte of the packed
        // colour. Values outside 0..1 are clamped: 2 gives 255 and -1 gives 0.
        Assert.Equal(expected, builder.GetVertex(0).Color & 0xFF);
    }

    [Fact]
    public void The_builder_gives_triangles_as_a_stream_and_takes_them_back()
    {
        var builder = new VertexBuilder();
        builder.AddRect(Vector2.Zero, new Vector2(2, 1), Vector2.Zero, Vector2.One, 0xFFFFFFFF);
        Assert.Equal(4, builder.VertexCount);
        Assert.Equal(6, builder.IndexCount);
        // The rectangle's vertices are 0..3, so index 4 is one past the end. The stream of six
        // checked below shows that the refused triangle left nothing behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.AddTriangle(0, 1, 4));

        var stream = new List<UIVertex>();
        builder.GetTriangleStream(stream);
        Assert.Equal(6, stream.Count);
        // The second triangle starts at the corner where the first one ends, so the stream repeats
        // that vertex instead of sharing it.
        Assert.Equal(stream[2].Position, stream[3].Position);
        builder.AddTriangleStream(stream.ToArray());
        // Taking a stream replaces what the builder held; appending would give 4 + 6 = 10
        // vertices. Corners are no longer shared, so the indices simply count up.
        Assert.Equal(6, builder.VertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], builder.Indices.ToArray());
    }

    [Fact]
    public void Mesh_effects_run_in_component_order_and_put_their_copies_under_the_graphic()
    {
        var f = new UIFixture();
        var image = f.AddImage("box", null, Vector2.Zero, new Vector2(10, 10), Color.White);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 1, 1);
        shadow.EffectDistance = new Vector2(3, -3);
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Red;
        f.Frame();

        // The shadow doubles the quad; the outline copies both four times: 2 x 5 quads.
        var v = f.CommandOf(image).Vertices;
        Assert.Equal(6 * 2 * 5, v.Length);
        // Earlier vertices are drawn beneath later ones. The outline's four copies of shadow and
        // box fill the first 4 x 12 = 48 places, then comes the shadow's own quad, and the white
        // box ends up on top.
        Assert.All(v[..48], x => Assert.Equal(Color.Red.ToRgba32(), x.Color));
        Assert.All(v[48..54], x => Assert.Equal(new Color(0, 0, 1, 1).ToRgba32(), x.Color));
        Assert.All(v[54..], x => Assert.Equal(Color.White.ToRgba32(), x.Color));
        // The box's left edge is at 95 and the shadow is shifted right by its effect distance of
        // 3.
        Assert.Equal(95 + 3, v[48..54].Min(x => x.Position.X), 3);

        // Switching the effect off is enough to have the mesh built again in the next frame,
        // leaving box and shadow: 2 x 6 vertices.
        outline.Enabled = false;
        f.Frame();
        Assert.Equal(12, f.CommandOf(image).Vertices.Length);
    }

    private static Sprite BorderedSprite()
    {
        // A 20 x 20 sprite with a 4-pixel border on every side, in the middle of a 40 x 40 texture.
        var texture = ImageTexture.Solid("frame", 40, 40, Color.White);
        return new Sprite("frame", texture, new RectF(10, 10, 20, 20), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 4, 4, 4));
    }

    [Fact]
    public void A_sliced_image_keeps_its_border_and_stretches_the_middle()
    {
        var f = new UIFixture();
        var image = f.AddImage("panel", null, Vector2.Zero, new Vector2(100, 50), Color.White);
        image.Sprite = BorderedSprite();
        image.Type = ImageType.Sliced;
        f.Frame();

        var v = f.CommandOf(image).Vertices;
        // Three columns by three rows give nine quads.
        Assert.Equal(9 * 6, v.Length);
        var xs = v.Select(p => MathF.Round(p.Position.X, 3)).Distinct().Order().ToArray();
        // The panel spans 50..150. Its 4-pixel borders keep their size, so the inner cuts are at
        // 54 and 146 and the middle column takes up the remaining width.
        Assert.Equal([50f, 54f, 146f, 150f], xs);
        var us = v.Select(p => MathF.Round(p.UV.X, 4)).Distinct().Order().ToArray();
        // In the 40-pixel texture the sprite covers 10..30, or 0.25..0.75. The border moves each
        // side in by 4 / 40 = 0.1, to 0.35 and 0.65.
        Assert.Equal([0.25f, 0.35f, 0.65f, 0.75f], us);
        Assert.Equal((new Vector2(0.35f, 0.35f), new Vector2(0.65f, 0.65f)), image.Sprite!.InnerUV);

        image.FillCenter = false;
        f.Frame();
        Assert.Equal(8 * 6, f.CommandOf(image).Vertices.Length);
    }

    /// <summary>
    /// A quarter of a width of 10 is 2.5. Origin 0 fills from the left, 95..97.5, and origin 1 from
    /// the right, 102.5..105.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 95f, 97.5f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 102.5f, 105f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 95f, 105f)]
    public void A_filled_image_shows_its_share_from_its_origin(FillMethod method, int origin, float amount, float minX, float maxX)
    {
        var f = new UIFixture();
        var image = f.AddImage("bar", null, Vector2.Zero, new Vector2(10, 10), Color.White);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        f.Frame();
        var v = f.CommandOf(image).Vertices;
        Assert.Equal(minX, v.Min(p => p.Position.X), 3);
        Assert.Equal(maxX, v.Max(p => p.Position.X), 3);
        // A vertical fill keeps the full width, so its X range is the same as for an unfilled
        // image and only Y can show the cut. Half of 45..55 starts at 50.
        if (method == FillMethod.Vertical)
        {
            Assert.Equal(50f, v.Min(p => p.Position.Y), 3);
        }
    }

    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 4)]
    public void A_radial_fill_covers_its_share_of_the_area(float amount, int quarters)
    {
        var f = new UIFixture();
        var image = f.AddImage("clock", null, Vector2.Zero, new Vector2(20, 20), Color.Red);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        f.Frame();
        var v = f.CommandOf(image).Vertices;
        float area = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            // Half the cross product of two edges is a triangle's area, and the absolute value
            // makes the winding order irrelevant. Overlapping triangles would be counted twice, so
            // they would fail the test just as gaps would.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }

        // The full square is 20 x 20 = 400, so a fill of 0.25 has to cover 100.
        Assert.Equal(400f * quarters / 4, area, 1);
    }

    [Fact]
    public void Native_size_takes_the_sprite_pixels_and_a_raw_image_shows_its_uv_rectangle()
    {
        var f = new UIFixture();
        var image = f.AddImage("icon", null, Vector2.Zero, new Vector2(1, 1), Color.White);
        image.Sprite = BorderedSprite();
        image.SetNativeSize();
        // The size comes from the sprite's 20 x 20 rectangle, not from its 40 x 40 texture, and is
        // set without running a frame.
        Assert.Equal(new Vector2(20, 20), ((UIRect)image.Transform).Size);

        var raw = f.Add<RawImage>("raw", null, Vector2.Zero, new Vector2(10, 10));
        raw.Texture = ImageTexture.Solid("t", 8, 4, Color.White);
        raw.UVRect = new RectF(0.5f, 0, 0.5f, 0.5f);
        raw.SetNativeSize();
        f.Frame();
        // The native size counts just the part shown: half of 8 by half of 4 pixels.
        Assert.Equal(new Vector2(4, 2), ((UIRect)raw.Transform).Size);
        var uv = f.CommandOf(raw).Vertices.Select(p => p.UV).ToArray();
        Assert.Equal(0.5f, uv.Min(p => p.X));
        Assert.Equal(1f, uv.Max(p => p.X));
        // UVRect covers 0..0.5 vertically, yet the vertices carry 0.5..1, so V is flipped on its
        // way into the mesh. Halves are exact in floating point, so no tolerance is needed.
        Assert.Equal(0.5f, uv.Min(p => p.Y));
        Assert.Equal(1f, uv.Max(p => p.Y));
        Assert.Same(raw.Texture, f.CommandOf(raw).Command.Texture);
    }

    [Fact]
    public void Pixel_perfect_snaps_a_rectangle_to_whole_screen_pixels()
    {
        var f = new UIFixture();
        var image = f.AddImage("soft", null, new Vector2(0.4f, 0.2f), new Vector2(10.4f, 10), Color.White);
        f.Frame();
        // The centre is at 100.4 and half the width is 5.2, which puts the right edge at 105.6.
        // Snapping then moves it to 106.
        Assert.Equal(105.6f, f.CommandOf(image).Vertices.Max(v => v.Position.X), 3);

        f.Canvas.PixelPerfect = true;
        // The mesh was already built in the first frame, so it is marked dirty to be built again
        // with the new setting.
        image.SetVerticesDirty();
        f.Frame();
        Assert.Equal(106f, f.CommandOf(image).Vertices.Max(v => v.Position.X), 3);
    }

    [Fact]
    public void A_text_lays_out_in_its_rectangle_reports_preferred_sizes_and_regenerates_when_its_font_texture_is_rebuilt()
    {
        var font = SystemFont.Fresh();
        var f = new UIFixture();
        var text = f.Add<UIText>("label", null, Vector2.Zero, new Vector2(120, 40));
        text.Font = font;
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = "Hello";
        f.Frame();
        var first = f.CommandOf(text);
        // One quad for each of the five letters.
        Assert.Equal(5 * 6, first.Vertices.Length);
        Assert.Same(font.Texture, first.Command.Texture);
        float width = text.PreferredWidth;
        Assert.InRange(width, 20, 60);
        float centre = (first.Vertices.Min(v => v.Position.X) + first.Vertices.Max(v => v.Position.X)) / 2;
        // Compared to the nearest whole unit, since the inked edges of the glyphs need not be
        // exactly symmetric around the centre of the text.
        Assert.Equal(100, centre, 0);

        var other = f.Add<UIText>("other", null, new Vector2(0, 30), new Vector2(120, 40));
        other.Font = font;
        other.FontSize = 16;
        other.Content = "Hello";
        int rebuilds = font.RebuildCount;
        f.Frame();
        // Many large glyphs grow the font's texture: the first text's glyphs move and it lays out again.
        other.FontSize = 120;
        // At size 120 the text is far larger than its 120 x 40 rectangle, so both directions are
        // allowed to overflow.
        other.HorizontalOverflow = HorizontalWrapMode.Overflow;
        other.VerticalOverflow = VerticalWrapMode.Overflow;
        other.Content = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        // Read after the frame that built the second text, so the count below covers only the
        // frame in which the texture grows.
        long before = f.Registry.GraphicRebuilds;
        f.Frame();
        Assert.True(font.RebuildCount > rebuilds, "the font's texture was rebuilt");
        // The test changed only the second text, so a second rebuild has to come from the first
        // one reacting to the font.
        Assert.True(f.Registry.GraphicRebuilds >= before + 2, "both texts were rebuilt");
        var uvs = f.CommandOf(text).Vertices.Select(v => v.UV).ToArray();
        var fresh = new TextGenerator();
        fresh.Populate("Hello", text.Settings(new Vector2(120, 40)));
        // A new generator given the same text and settings yields the glyph positions in the
        // font's present texture. The label's first vertex must match, or it would still be
        // sampling the old places.
        Assert.Equal(fresh.Vertices.Where((_, i) => i % 4 == 0).Select(v => v.UV).First(), uvs[0]);
    }
}
