/*
 * Checks how letter spacing shifts the glyphs of a text by comparing its mesh before and after the
 * component is added. QuadLefts reduces a mesh to the left edge of each glyph, and the cases give
 * the expected shift of each edge for an alignment. A last test puts the component on an object
 * without a text.
 */
using System.Numerics;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using Text = Zantor.Platform.UI.Text;

namespace Zantor.Client.Tests.UI;

public sealed class LetterSpacingTests : ClientTest
{
    private readonly UIScene m_Scene = new();

    private static float[] QuadLefts(Text text)
    {
        // Two triangles a glyph, whether the mesh shares corners or is a triangle stream.
        var v = text.CanvasMesh.Vertices;
        // Going through the indices makes the result independent of how vertices are shared: 18
        // indices for "abc" give three glyphs, and the smallest x of each group of six is its left
        // edge.
        var indices = text.CanvasMesh.Indices;
        var xs = new float[indices.Length / 6];
        for (int q = 0; q < xs.Length; q++)
        {
            xs[q] = float.MaxValue;
            for (int k = q * 6; k < q * 6 + 6; k++)
            {
                xs[q] = Math.Min(xs[q], v[indices[k]].Position.X);
            }
        }

        return xs;
    }

    /// <summary>
    /// Spacing is in hundredths of the font size: 10 * 20 / 100 = 2. For "abc" the places 0, 1, 2
    /// are counted from the middle one when centred, giving -2, 0, 2, and from the last one when
    /// right-aligned, giving -4, -2, 0.
    /// </summary>
    public static TheoryData<string, TextAnchor, float[]> Cases => new()
    {
        // Spacing 10 on size 20: a step of 2 units a character, spread about the line's alignment.
        { "abc", TextAnchor.MiddleCenter, new[] { -2f, 0f, 2f } },
        { "abc", TextAnchor.UpperLeft, new[] { 0f, 2f, 4f } },
        { "abc", TextAnchor.LowerRight, new[] { -4f, -2f, 0f } },
        // The space keeps its place in the count though it has no quad; each line on its own.
        { "a b\ncd", TextAnchor.MiddleLeft, new[] { 0f, 4f, 0f, 2f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_glyph_moves_by_its_place_in_the_line(string content, TextAnchor anchor, float[] moves)
    {
        var text = m_Scene.Add<Text>("Label", new Vector2(100, 100), new Vector2(300, 100));
        text.Font = WidgetFonts.DejaVu;
        text.FontSize = 20;
        text.Alignment = anchor;
        text.Content = content;
        m_Scene.Step();
        // The plain layout is measured first, so the comparison does not rest on the font's own
        // glyph widths.
        var plain = QuadLefts(text);

        var spacing = text.SceneObject.AddComponent<UILetterSpacing>();
        spacing.spacing = 10;
        m_Scene.Step();
        var spaced = QuadLefts(text);

        Assert.Equal(moves.Length, spaced.Length);
        for (int i = 0; i < moves.Length; i++)
        {
            Assert.Equal(plain[i] + moves[i], spaced[i], 3);
        }
    }

    [Fact]
    public void Without_a_text_it_warns_once_and_leaves_the_mesh()
    {
        var image = m_Scene.Add<Image>("Box", Vector2.Zero, new Vector2(10, 10));
        var spacing = image.SceneObject.AddComponent<UILetterSpacing>();
        spacing.spacing = 5;
        m_Scene.Step();
        // Forces a second rebuild of the mesh, without which a warning repeated on each rebuild
        // would go unnoticed.
        image.SetVerticesDirty();
        m_Scene.Step();

        // Six indices are the image's single quad, unchanged.
        Assert.Equal(6, image.CanvasMesh.IndexCount);
        Assert.Single(Log.Lines, l => l.Contains("LetterSpacing: Missing Text component"));
    }
}
