/*
 * Checks how UIPopText turns a bitmap-font text into quads on its canvas renderer, and when it
 * does so. Each test builds a component through MakePop, runs the scene with Step and then reads
 * the renderer's vertices, its Version or the RebuildCount. The layout is made in the step, so a
 * step comes between a changed setting and a look at the new mesh. Switching the component off is
 * different: it empties the mesh at once.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;

namespace Zantor.Client.Tests.UI;

public sealed class PopTextTests : ClientTest
{
    private readonly UIScene m_Scene = new();

    /// <summary>
    /// Leaves fontSize alone, so the component's own 32 applies, and the heights checked below
    /// count on it.
    /// </summary>
    private UIPopText MakePop(string content, Vector2? size = null)
    {
        var pop = m_Scene.Add<UIPopText>("Pop", new Vector2(100, 100), size ?? new Vector2(200, 50), pivot: new Vector2(0.5f, 0.5f));
        pop.font = WidgetFonts.Digits();
        pop.alignment = TextAnchor.LowerLeft;
        pop.text = content;
        return pop;
    }

    [Fact]
    public void A_bitmap_font_of_size_16_at_size_32_draws_twice_its_size()
    {
        var pop = MakePop("12");
        m_Scene.Step();

        // Font size over drawn size: 16 / 32 = 0.5, so a font pixel covers 2 units and the advance
        // of 18 is 9 font pixels.
        Assert.Equal(0.5f, pop.pixelsPerUnit);
        var v = pop.canvasRenderer.Vertices;
        Assert.Equal(8, v.Length);
        // Lower left of a 200 x 50 rectangle about its centre: the pen starts at x -100; glyphs 16
        // wide, advancing 18.
        float left0 = Math.Min(v[0].Position.X, v[3].Position.X), left1 = Math.Min(v[4].Position.X, v[7].Position.X);
        Assert.Equal(-100f, left0, 3);
        Assert.Equal(18f, left1 - left0, 3);
        Assert.Equal(32f, MathF.Abs(v[0].Position.Y - v[3].Position.Y), 3);
        Assert.Same(pop.font!.Texture, pop.canvasRenderer.Texture);
    }

    [Fact]
    public void The_mesh_is_laid_out_again_only_when_the_text_or_its_settings_change()
    {
        var pop = MakePop("12");
        m_Scene.Step();
        int version = pop.canvasRenderer.Version;

        pop.text = "12";
        pop.Transform.LocalPosition += new Vector3(0, 40, 0);
        // Alpha and colour meet in the renderer's own colour, 1 * 0.5 = 0.5 for its alpha, so
        // neither needs new vertices.
        pop.Alpha = 0.5f;
        pop.color = new Color(1, 0, 0);
        m_Scene.Step(3);
        Assert.Equal(1, pop.RebuildCount);
        Assert.Equal(version, pop.canvasRenderer.Version);
        Assert.Equal(new Color(1, 0, 0, 0.5f), pop.canvasRenderer.Color);

        // Two assignments before one step cost one rebuild: the count goes from 1 to 2.
        pop.text = "345";
        pop.text = "345";
        m_Scene.Step();
        Assert.Equal(2, pop.RebuildCount);
        Assert.Equal(12, pop.canvasRenderer.VertexCount);

        pop.fontSize = 64;
        m_Scene.Step();
        Assert.Equal(3, pop.RebuildCount);
        Assert.Equal(64f, MathF.Abs(pop.canvasRenderer.Vertices[0].Position.Y - pop.canvasRenderer.Vertices[3].Position.Y), 3);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_or_null_text_clears_the_mesh(string? content)
    {
        // The mesh is filled first, so a count of 0 later shows that it was cleared and not just
        // never built.
        var pop = MakePop("12");
        m_Scene.Step();
        pop.text = content!;
        m_Scene.Step();

        Assert.Equal("", pop.text);
        Assert.Equal(0, pop.canvasRenderer.VertexCount);
    }

    [Fact]
    public void A_rectangle_of_negative_width_draws_nothing()
    {
        var pop = MakePop("12", new Vector2(-10, 50));
        m_Scene.Step();

        Assert.Equal(0, pop.canvasRenderer.VertexCount);
    }

    [Fact]
    public void Disabling_clears_the_mesh_and_enabling_lays_it_out_again()
    {
        var pop = MakePop("12");
        m_Scene.Step();
        pop.Enabled = false;
        Assert.Equal(0, pop.canvasRenderer.VertexCount);

        pop.Enabled = true;
        m_Scene.Step();
        Assert.Equal(8, pop.canvasRenderer.VertexCount);
    }
}
