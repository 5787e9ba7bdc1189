/*
 * Checks effects on text and meshes: the typewriter reveal of UIDynamicText, the line balancing of
 * UITextAutoChangeLine, the outline and gradient mesh modifiers, and a graphic that only takes
 * hits. Tests put a component into m_Scene, step it and look at its CanvasMesh or its text; flat
 * shapes are instead handed to ModifyMesh directly in a VertexBuilder. Outline and gradient each
 * have a static SystemGraphicLevel, so Dispose puts both back to medium for later tests.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.Tests.UI;

public sealed class TextEffectTests : ClientTest
{
    private readonly UIScene m_Scene = new();

    public override void Dispose()
    {
        UIShaderOutline.SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
        UIShaderGradient.SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
        base.Dispose();
    }

    private T MakeText<T>(string content, Vector2? size = null) where T : Text, new()
    {
        var text = m_Scene.Add<T>("Text", new Vector2(10, 10), size ?? new Vector2(600, 100));
        text.Font = WidgetFonts.DejaVu;
        text.FontSize = 20;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// A glyph is a quad of two triangles, so six indices.
    /// </summary>
    private static int Glyphs(Graphic g) => g.CanvasMesh.IndexCount / 6;

    [Fact]
    public void The_typewriter_reveals_the_visible_characters_at_an_even_rate()
    {
        var text = MakeText<UIDynamicText>("");
        m_Scene.Step(1, 0.05f);
        text.text = "abcde fghij";

        // Frames of 0.05 s: 10 visible characters over 1 s, the space drawn with the 'f' after it.
        var counts = new List<int>();
        for (int i = 0; i < 22; i++)
        {
            m_Scene.Step(1, 0.05f);
            counts.Add(Glyphs(text));
        }

        Assert.Equal(10, text.m_TotalCharacter);
        // Each frame adds 0.5 characters; after the seventh, 0.35 s in, 3.5 are due and only the 3
        // whole ones are shown.
        Assert.Equal(3, counts[6]);
        Assert.Equal(10, counts[^1]);
        // Sorting must change nothing, which means the count does not fall from one frame to the
        // next.
        Assert.Equal(counts.OrderBy(c => c), counts);
    }

    [Fact]
    public void The_same_text_keeps_its_reveal_and_a_show_time_of_0_draws_all_at_once()
    {
        var text = MakeText<UIDynamicText>("");
        text.text = "abcdefghij";
        m_Scene.Step(10, 0.05f);
        // Half of the second has passed; starting the reveal again would drop the count below this
        // at the next step.
        int midway = Glyphs(text);
        text.text = "abcdefghij";
        m_Scene.Step(1, 0.05f);
        Assert.True(Glyphs(text) >= midway && midway > 0);

        text.ShowTime = 0;
        text.text = "klmno";
        m_Scene.Step(1, 0.05f);
        Assert.Equal(5, Glyphs(text));

        text.text = null!;
        text.text = null!;
        m_Scene.Step(1, 0.05f);
        Assert.Equal("", text.text);
        Assert.Equal(0, Glyphs(text));
    }

    [Theory]
    [InlineData(3, new[] { 8, 7, 8 })]
    [InlineData(2, new[] { 11, 12 })]
    public void Line_balancing_breaks_a_wrapped_text_into_even_lines(int lines, int[] lengths)
    {
        const string content = "abcdefghijklmnopqrstuvw";
        var probe = new TextGenerator();
        var text = MakeText<Text>(content);
        // The narrowest width at which the text wraps into the asked number of lines.
        float width = 10;
        while (true)
        {
            // Uses the text's own settings, so the probe wraps as the text will; the height of
            // 1000 leaves ample room for the lines.
            probe.Populate(content, text.Settings(new Vector2(width, 1000)));
            if (probe.LineCount <= lines)
            {
                break;
            }

            width += 1;
        }

        // The loop stops at that many lines or fewer, so this rules out a width that skipped past
        // the asked number.
        Assert.Equal(lines, probe.LineCount);
        text.Rect!.SizeDelta = new Vector2(width, 1000);
        var balance = text.SceneObject.AddComponent<UITextAutoChangeLine>();
        balance.ChangeLine();

        // Breaks are inserted as Environment.NewLine; splitting on the same string keeps a
        // carriage return from counting as a letter.
        Assert.Equal(lengths, text.Content.Split(Environment.NewLine).Select(l => l.Length).ToArray());
    }

    [Fact]
    public void Line_balancing_leaves_a_single_line_and_an_empty_text()
    {
        var text = MakeText<Text>("short");
        var balance = text.SceneObject.AddComponent<UITextAutoChangeLine>();
        balance.ChangeLine();
        Assert.Equal("short", text.Content);

        text.Content = "";
        balance.ChangeLine();
        Assert.Equal("", text.Content);
    }

    [Fact]
    public void The_outline_doubles_each_glyph_with_a_black_grown_copy_underneath()
    {
        var text = MakeText<Text>("a b");
        m_Scene.Step();
        var plain = text.CanvasMesh.Vertices.ToArray();
        var outline = text.SceneObject.AddComponent<UIShaderOutline>();
        m_Scene.Step();

        // Two glyphs (the space has none): 12 bordered vertices first, the 12 unchanged after them.
        var v = text.CanvasMesh.Vertices.ToArray();
        Assert.Equal(24, v.Length);
        Assert.All(v[..12], x => Assert.Equal(0xFF000000u, x.Color));
        Assert.All(v[12..], x => Assert.Equal(plain[0].Color, x.Color));
        // The copy grows by 2 units away from the glyph: vertex 0 is the upper left corner, 2 the
        // lower right and 4 the lower left.
        Assert.Equal(v[12].Position + new Vector3(-2, 2, 0), v[0].Position);
        Assert.Equal(v[14].Position + new Vector3(2, -2, 0), v[2].Position);
        Assert.Equal(v[16].Position + new Vector3(-2, -2, 0), v[4].Position);
    }

    [Fact]
    public void The_outline_skips_quads_of_zero_height()
    {
        var graphic = m_Scene.Add<Image>("Line", Vector2.Zero, new Vector2(50, 10));
        var outline = graphic.SceneObject.AddComponent<UIShaderOutline>();
        var stream = new List<UIVertex>();
        var flat = new UIVertex(new Vector3(0, 5, 0), 0xFFFFFFFF, Vector2.Zero);
        for (int i = 0; i < 6; i++)
        {
            stream.Add(flat with { Position = new Vector3(i, 5, 0) });
        }

        var builder = new VertexBuilder();
        // Six points on y = 5 have no height between them; 6 vertices afterwards means that no
        // black copy was added and the input was kept.
        builder.AddTriangleStream(stream.ToArray());
        outline.ModifyMesh(builder);

        Assert.Equal(6, builder.VertexCount);
    }

    /// <summary>
    /// The system level is medium at the start. An effect draws when its own level is not above
    /// that: 24 vertices with the outline, 12 without.
    /// </summary>
    [Theory]
    [InlineData(EUIGraphicLevel.Level_Low, true)]
    [InlineData(EUIGraphicLevel.Level_Medium, true)]
    [InlineData(EUIGraphicLevel.Level_High, false)]
    public void Gated_effects_draw_only_when_the_system_level_reaches_theirs(EUIGraphicLevel own, bool draws)
    {
        var text = MakeText<Text>("ab");
        var outline = text.SceneObject.AddComponent<UIShaderOutline>();
        outline.SelfGraphicLevel = own;
        m_Scene.Step();

        Assert.Equal(draws ? 24 : 12, text.CanvasMesh.VertexCount);
        UIShaderOutline.SystemGraphicLevel = EUIGraphicLevel.Level_High;
        // The level is a static outside the text, so the mesh is marked dirty by hand to be built
        // under the new one.
        text.SetVerticesDirty();
        m_Scene.Step();
        Assert.Equal(24, text.CanvasMesh.VertexCount);
    }

    [Fact]
    public void The_gradient_colours_by_height_and_a_flat_mesh_takes_the_bottom_colour()
    {
        var image = m_Scene.Add<Image>("Bar", Vector2.Zero, new Vector2(100, 40));
        var gradient = image.SceneObject.AddComponent<UIShaderGradient>();
        gradient.topColor = new Color(1, 1, 1, 1);
        gradient.bottomColor = new Color(0, 0, 0, 1);
        m_Scene.Step();

        // The bar is 40 high from y = 0, so its vertices lie at 0 or 40 and take a pure end
        // colour.
        foreach (var v in image.CanvasMesh.Vertices)
        {
            Assert.Equal(v.Position.Y > 20 ? 0xFFFFFFFFu : 0xFF000000u, v.Color);
        }

        // Channels are cut, not rounded: 255 * 0.5 = 127.5 gives 0x7F. Alpha stays 0xFF because
        // both ends have it.
        Assert.Equal(0xFF7F7F7Fu, UIShaderGradient.Lerp(0xFF000000, 0xFFFFFFFF, 0.5f));
        var builder = new VertexBuilder();
        // With all heights equal there is no range to place a vertex in, and the green gives way
        // to the bottom colour.
        builder.AddTriangleStream(Enumerable.Range(0, 3).Select(i => new UIVertex(new Vector3(i, 5, 0), 0xFF00FF00, Vector2.Zero)).ToArray());
        gradient.ModifyMesh(builder);
        Assert.All(builder.Vertices.ToArray(), v => Assert.Equal(0xFF000000u, v.Color));
    }

    [Fact]
    public void The_empty_graphic_draws_nothing_but_takes_hits()
    {
        var empty = m_Scene.Add<UIEmptyGraphic>("Hit", new Vector2(100, 100), new Vector2(50, 50));
        m_Scene.Step();

        Assert.Equal(0, empty.CanvasMesh.VertexCount);
        // Hits come from the rectangle, 100 to 150 on both axes, and need no vertices.
        Assert.True(empty.HitTest(new Vector2(120, 120), null));
        Assert.False(empty.HitTest(new Vector2(20, 20), null));
    }
}
