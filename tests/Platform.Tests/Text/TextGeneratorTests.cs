/*
 * Lays out strings with TextGenerator and checks the resulting vertices, lines, visible counts and
 * preferred sizes. Box supplies the common settings, which tests vary through with expressions,
 * while CharBox and Drawn turn the flat vertex list back into characters. Most expected positions
 * are computed from the metrics of the same font, so they do not depend on hard-coded glyph sizes.
 * Tests that fill or inspect the glyph texture take a fresh font, because the shared one keeps the
 * glyphs other tests asked for. Handlers of the static rebuild event filter by font and are
 * removed in a finally block.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Text;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because a log capture replaces a static sink.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class TextGeneratorTests
{
    /// <summary>
    /// With the pivot at (0, 0) the origin is the box's lower left corner and y grows upwards, so
    /// the top edge lies at y = h.
    /// </summary>
    private static TextSettings Box(float w, float h, TextAnchor anchor = TextAnchor.UpperLeft, int size = 20) => new()
    {
        Font = SystemFont.Font,
        FontSize = size,
        Extents = new Vector2(w, h),
        Pivot = new Vector2(0, 0),
        Anchor = anchor,
    };

    // The drawn box of character i (its four vertices).
    private static (float MinX, float MinY, float MaxX, float MaxY) CharBox(TextGenerator g, int i)
    {
        // Character i owns vertices 4i to 4i + 3. This holds only because characters without a
        // picture, such as spaces and tags, keep their four vertices as well.
        var v = g.Vertices.Skip(i * 4).Take(4).Select(x => x.Position).ToArray();
        return (v.Min(p => p.X), v.Min(p => p.Y), v.Max(p => p.X), v.Max(p => p.Y));
    }

    [Fact]
    public void FourVerticesPerCharacterInTopLeftClockwiseOrder()
    {
        var g = new TextGenerator();
        Assert.True(g.Populate("Ab c", Box(500, 100)));

        Assert.Equal(16, g.Vertices.Count);
        var v = g.Vertices.Take(4).Select(x => x.Position).ToArray();
        Assert.True(v[0].X < v[1].X && v[0].Y == v[1].Y, "top left, then top right");
        Assert.True(v[2].X == v[1].X && v[2].Y < v[1].Y, "then bottom right");
        Assert.True(v[3].X == v[0].X && v[3].Y == v[2].Y, "then bottom left");
        // Character 2 is the space: its vertices 8 to 11 fall on one point, so it has no area but
        // keeps the later indexes aligned.
        var space = g.Vertices.Skip(8).Take(4).Select(x => x.Position).Distinct();
        Assert.Single(space);
    }

    [Fact]
    public void WrappingBreaksBetweenWordsWithinTheWidth()
    {
        var g = new TextGenerator();
        var settings = Box(120, 500);
        string text = "the quick brown fox jumps over the lazy dog";

        g.Populate(text, settings);

        Assert.True(g.LineCount > 2);
        for (int i = 0; i < text.Length; i++)
        {
            // Half a unit of tolerance is left for a glyph's picture, since the check looks at
            // drawn corners and not at advances.
            Assert.True(CharBox(g, i).MaxX <= 120.5f, $"character {i} '{text[i]}' runs past the width");
        }

        // Each line starts at a word.
        foreach (var line in g.Lines.Skip(1))
        {
            // The space at a break stays with the line before it, so the character ahead of each
            // later line's start is that space.
            Assert.Equal(' ', text[line.StartCharacter - 1]);
        }

        // The same text and width without wrapping give one line, which shows that the width
        // caused the breaks above.
        var single = new TextGenerator();
        single.Populate(text, settings with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(1, single.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    public void WrappedLinesKeepTheirAlignment(TextAnchor anchor)
    {
        const float W = 130;
        var g = new TextGenerator();
        // The doubled space covers a line that ends in more than one space, should the break fall
        // there.
        string text = "the quick brown fox jumps over  the lazy dog";
        g.Populate(text, Box(W, 500, anchor));

        Assert.True(g.LineCount > 2);
        for (int l = 0; l < g.LineCount; l++)
        {
            int start = g.Lines[l].StartCharacter, end = l + 1 < g.LineCount ? g.Lines[l + 1].StartCharacter : text.Length;
            int last = end - 1;
            // Trailing spaces must not count towards alignment, so the line's end is measured at
            // its last visible character.
            while (text[last] == ' ')
            {
                last--;
            }

            // Alignment works on pen positions, not on ink. Taking the glyph's MinX off the quad's
            // left edge gives the pen position where the line starts.
            float left = g.Vertices[start * 4].Position.X - SystemFont.Font.TryGetGlyphOrThrow(text[start], 20).MinX;
            var lastGlyph = SystemFont.Font.TryGetGlyphOrThrow(text[last], 20);
            // The line ends at the last glyph's pen position plus its advance, which may differ
            // from the right edge of its picture.
            float right = g.Vertices[last * 4].Position.X - lastGlyph.MinX + lastGlyph.Advance;
            if (anchor == TextAnchor.UpperRight)
            {
                Assert.Equal(W, right, 2);
            }
            else
            {
                // Centred means equal gaps: a line from 10 to 120 in a width of 130 leaves 10 on
                // both sides.
                Assert.Equal(W - right, left, 2);
            }
        }
    }

    [Fact]
    public void LineFeedsAndLineSpacingSetTheLines()
    {
        var g = new TextGenerator();
        g.Populate("one\ntwo\nthree", Box(500, 500));
        var wide = new TextGenerator();
        wide.Populate("one\ntwo\nthree", Box(500, 500) with { LineSpacing = 2f });

        Assert.Equal(3, g.LineCount);
        // Tops fall from line to line because y grows upwards, so the earlier line comes first in
        // the subtraction.
        float step = g.Lines[0].Top - g.Lines[1].Top;
        Assert.Equal(SystemFont.Font.LineHeight(20), step, 2);
        Assert.Equal(2 * step, wide.Lines[0].Top - wide.Lines[1].Top, 2);
        // Three lines at spacing 1 take three full steps, the last line included.
        Assert.Equal(3 * step, g.GetPreferredHeight("one\ntwo\nthree", Box(500, 500)), 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void TheNineAnchorsPlaceTheTextBlock(TextAnchor anchor)
    {
        const float W = 400, H = 200;
        var g = new TextGenerator();
        var settings = Box(W, H, anchor);
        g.Populate("Hello", settings);
        float width = g.GetPreferredWidth("Hello", settings), height = g.GetPreferredHeight("Hello", settings);

        float penX = g.Vertices[0].Position.X - SystemFont.Font.TryGetGlyphOrThrow('H', 20).MinX;
        float top = g.Lines[0].Top;
        // Relies on the anchors being numbered row by row from the upper left: number 5 gives
        // column 5 % 3 = 2 and row 5 / 3 = 1, the right end of the middle row.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        // Columns 0, 1 and 2 put none, half or all of the free width before the text; a text 100
        // wide in 400 starts at 0, 150 or 300.
        Assert.Equal(column * (W - width) / 2, penX, 2);
        // Rows share out the free height in the same way, but are taken off H because the top edge
        // is the highest y.
        Assert.Equal(H - row * (H - height) / 2, top, 2);
    }

    [Fact]
    public void PivotMovesTheOrigin()
    {
        var corner = new TextGenerator();
        corner.Populate("x", Box(100, 50));
        var centred = new TextGenerator();
        centred.Populate("x", Box(100, 50) with { Pivot = new Vector2(0.5f, 0.5f) });

        // The origin moves to the pivot, half of 100 by 50, so each position drops by (50, 25).
        Assert.Equal(corner.Vertices[0].Position - new Vector2(50, 25), centred.Vertices[0].Position);
    }

    [Fact]
    public void PreferredWidthIsTheSumOfAdvancesOfTheLongestLine()
    {
        var g = new TextGenerator();
        // A box much narrower than the text shows that the preferred width ignores the wrap at the
        // box's edge.
        var settings = Box(10, 10);
        // Kerning belongs to pairs of neighbours, so the nine characters add nine advances and
        // eight kerning values.
        float expected = "wide line".Sum(c => SystemFont.Font.TryGetGlyphOrThrow(c, 20).Advance)
            + "wide line".Zip("wide line".Skip(1)).Sum(p => SystemFont.Font.Kerning(p.First, p.Second, 20));

        Assert.Equal(expected, g.GetPreferredWidth("ab\nwide line", settings), 2);
        // Compared at zero decimals, as doubling the size need not double the width exactly.
        Assert.Equal(2 * g.GetPreferredWidth("ab", settings), g.GetPreferredWidth("ab", settings with { FontSize = 40 }), 0);
    }

    [Fact]
    public void VerticalTruncateDropsLinesThatDoNotFit()
    {
        float lineHeight = SystemFont.Font.LineHeight(20);
        // Two and a half lines of room: the third line would fit only in part and must go as a
        // whole.
        var settings = Box(500, lineHeight * 2.5f);
        var g = new TextGenerator();
        g.Populate("a\nb\nc\nd", settings);
        Assert.Equal(2, g.LineCount);
        // The visible characters are a, b and the line feed after each, which makes 4; dropped
        // lines leave no vertices, hence 4 * 4 = 16 below.
        Assert.Equal(4, g.CharacterCountVisible);
        Assert.Equal(16, g.Vertices.Count);

        g.Populate("a\nb\nc\nd", settings with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(4, g.LineCount);
        // All four letters and the three line feeds between them.
        Assert.Equal(7, g.CharacterCountVisible);
    }

    // Indexes of the characters that have a picture (four corners that do not all coincide).
    private static List<int> Drawn(TextGenerator g) =>
        Enumerable.Range(0, g.Vertices.Count / 4).Where(i => CharBox(g, i).MaxX > CharBox(g, i).MinX).ToList();

    [Theory]
    [InlineData("a b\nc")]
    [InlineData("<b>x</b>  y ")]
    [InlineData(" ")]
    public void Drawn_quads_are_the_corners_of_exactly_the_characters_with_a_picture(string text)
    {
        var g = new TextGenerator();
        g.Populate(text, Box(500, 500));

        var quads = new List<GlyphQuad>();
        foreach (var quad in g.DrawnQuads)
        {
            quads.Add(quad);
        }

        // The quads must come in text order with spaces and line feeds left out: for the first
        // string they belong to characters 0, 2 and 4.
        Assert.Equal(Drawn(g).Select(i => new GlyphQuad(g.Vertices[i * 4], g.Vertices[i * 4 + 1], g.Vertices[i * 4 + 2], g.Vertices[i * 4 + 3])), quads);
    }

    [Fact]
    public void RichTextTagsSetColourAndSizeAndAreNotDrawn()
    {
        var g = new TextGenerator();
        string text = "a<color=#FF000080>b<size=40>c</size></color>d<b>e</b>";
        g.Populate(text, Box(500, 500));

        // Every character of the string has its four corners; the tags' have no picture and no width.
        Assert.Equal(text.Length * 4, g.Vertices.Count);
        Assert.Equal(text.Length, g.CharacterCountVisible);
        // Searching with the brackets around a letter avoids matching the same letter inside a
        // tag, and adding 1 steps over the leading bracket to the letter itself.
        int b = text.IndexOf(">b<") + 1, c = text.IndexOf(">c<") + 1, d = text.IndexOf(">d<") + 1, e = text.IndexOf(">e<") + 1;
        Assert.Equal(new[] { 0, b, c, d, e }, Drawn(g));
        Assert.Equal(Color.White.ToRgba32(), g.Vertices[0].Color);
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f).ToRgba32(), g.Vertices[b * 4].Color);
        // The size tag sits inside the colour tag and must not reset the colour.
        Assert.Equal(g.Vertices[b * 4].Color, g.Vertices[c * 4].Color);
        Assert.Equal(Color.White.ToRgba32(), g.Vertices[d * 4].Color);
        float small = CharBox(g, 0).MaxY - CharBox(g, 0).MinY;
        float big = CharBox(g, c).MaxY - CharBox(g, c).MinY;
        Assert.True(big > small * 1.5f, "the size tag enlarges its characters");
        // The tallest size on a line sets its height, so one letter at 40 lifts a line that is
        // otherwise at 20.
        Assert.Equal(SystemFont.Font.LineHeight(40), g.Lines[0].Height, 2);
        // Measures five letters with and without a tag among them; equal widths show that the
        // tag's characters add nothing.
        Assert.Equal(g.GetPreferredWidth("abcde", Box(500, 500) with { RichText = false }),
            g.GetPreferredWidth("a<color=red>b</color>cde", Box(500, 500)), 2);
    }

    [Fact]
    public void ARichTextThatFitsCountsAsWhollyVisible()
    {
        // What a caller cutting text to fit compares: the visible count against the string's length.
        var g = new TextGenerator();
        string text = "<color=#FF0000>Hi</color> there";
        g.Populate(text, Box(500, 100));
        Assert.Equal(text.Length, g.CharacterCountVisible);

        float lineHeight = SystemFont.Font.LineHeight(20);
        // There is room for one and a half lines, so the first line with its line feed counts, 4
        // characters, and the second with its tags does not.
        g.Populate("one\n<b>two</b>", Box(500, lineHeight * 1.5f));
        Assert.Equal("one\n".Length, g.CharacterCountVisible);
    }

    [Theory]
    [InlineData("silver", 192, 192, 192)]
    [InlineData("teal", 0, 128, 128)]
    [InlineData("navy", 0, 0, 128)]
    [InlineData("maroon", 128, 0, 0)]
    [InlineData("brown", 165, 42, 42)]
    [InlineData("lightblue", 173, 216, 230)]
    [InlineData("green", 0, 128, 0)]
    [InlineData("lime", 0, 255, 0)]
    public void ColourTagsTakeTheStandardNames(string name, int r, int g, int b)
    {
        var gen = new TextGenerator();
        string text = $"<color={name}>x</color>";
        gen.Populate(text, Box(500, 100));

        // Finds the letter by its first occurrence, so no colour name added to the rows above may
        // contain an x.
        int x = text.IndexOf('x');
        Assert.Equal(new[] { x }, Drawn(gen));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b).ToRgba32(), gen.Vertices[x * 4].Color);
    }

    /// <summary>
    /// The drawn count equals the string's length in each row, as none holds a space. In the first
    /// row the closing tag is well formed but stays text too, because its opening tag was refused:
    /// 12 + 1 + 8 = 21.
    /// </summary>
    [Theory]
    [InlineData("<color=nope>x</color>", 21)]
    [InlineData("<size=0>x", 9)]
    [InlineData("a</color>", 9)]
    [InlineData("<u>x</u>", 8)]
    public void UnknownOrBrokenTagsStayText(string text, int drawn)
    {
        var g = new TextGenerator();
        g.Populate(text, Box(900, 100));
        Assert.Equal(text.Length * 4, g.Vertices.Count);
        Assert.Equal(drawn, Drawn(g).Count);
    }

    [Fact]
    public void WithoutRichTextTagsAreDrawn()
    {
        var g = new TextGenerator();
        g.Populate("<b>x</b>", Box(500, 100) with { RichText = false });
        // Three characters of opening tag, the letter and four of closing tag.
        Assert.Equal(8, Drawn(g).Count);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var g = new TextGenerator();
        // Horizontal overflow keeps the text on one line, so the search cannot make a larger size
        // fit by wrapping.
        var settings = Box(200, 40) with { BestFit = true, MinSize = 8, MaxSize = 60, HorizontalOverflow = HorizontalWrapMode.Overflow };

        g.Populate("Fit me", settings);

        int used = g.FontSizeUsed;
        // Strictly between the limits 8 and 60, so the size was decided by the box and not by a
        // clamp.
        Assert.InRange(used, 9, 59);
        var probe = new TextGenerator();
        // Best fit is switched off for the probe so that it measures exactly the size it is given.
        var fixedSize = settings with { BestFit = false, VerticalOverflow = VerticalWrapMode.Overflow };
        Assert.True(probe.GetPreferredWidth("Fit me", fixedSize with { FontSize = used }) <= 200);
        Assert.True(probe.GetPreferredHeight("Fit me", fixedSize with { FontSize = used }) <= 40);
        bool biggerFits = probe.GetPreferredWidth("Fit me", fixedSize with { FontSize = used + 1 }) <= 200
            && probe.GetPreferredHeight("Fit me", fixedSize with { FontSize = used + 1 }) <= 40;
        // One size up must break the width or the height limit; otherwise the generator stopped
        // too early.
        Assert.False(biggerFits);
    }

    // The generator works in pixels: a box of 500x100 layout units is 1000x200 pixels at scale 2,
    // and glyphs of a dynamic font are made at twice the size, not stretched.
    [Fact]
    public void ScaleFactorScalesThePixelsAndSharpensGlyphs()
    {
        var one = new TextGenerator();
        one.Populate("Scale", Box(500, 100, TextAnchor.MiddleCenter));
        var two = new TextGenerator();
        two.Populate("Scale", Box(500, 100, TextAnchor.MiddleCenter) with { ScaleFactor = 2f });

        Assert.Equal(2 * one.GetPreferredWidth("Scale", Box(500, 100)), two.GetPreferredWidth("Scale", Box(500, 100) with { ScaleFactor = 2f }), 2);
        Assert.Equal(2 * one.Lines[0].Height, two.Lines[0].Height, 1);
        var (minX, _, maxX, _) = CharBox(one, 0);
        var (minX2, _, maxX2, _) = CharBox(two, 0);
        // A third argument of type double is a tolerance, not a number of decimals: a glyph
        // rasterised at twice the size may differ by up to 1.5 pixels from a doubled one.
        Assert.Equal(2 * (maxX - minX), maxX2 - minX2, 1.5);
        // Runs from the left edge of the first letter to the right edge of the fifth. The box's
        // middle is 250, and 500 at scale 2, with the tolerance doubled likewise.
        float centre = (CharBox(one, 0).MinX + CharBox(one, 4).MaxX) / 2, centre2 = (CharBox(two, 0).MinX + CharBox(two, 4).MaxX) / 2;
        Assert.InRange(centre, 248, 252);
        Assert.InRange(centre2, 496, 504);
    }

    [Fact]
    public void WithoutAFontNothingIsDrawnAndOneErrorIsLogged()
    {
        using var log = new LogCapture();
        var g = new TextGenerator();

        Assert.False(g.Populate("hello", Box(100, 100) with { Font = null }));
        // Called between two identical requests so that the second has to be worked out anew; the
        // single error then shows that a repeated failure does not log again.
        g.Invalidate();
        Assert.False(g.Populate("hello", Box(100, 100) with { Font = null }));

        Assert.Empty(g.Vertices);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void GlyphUvsPointAtTheirCoverageInTheAtlas()
    {
        var font = SystemFont.Fresh();
        Assert.True(font.TryGetGlyph('W', 32, out var g));
        var atlas = font.Texture;
        int covered = 0;
        // UVs are fractions of the texture, so multiplying by its size gives the glyph's pixel
        // rectangle.
        for (int y = (int)(g.UvMin.Y * atlas.Height); y < (int)(g.UvMax.Y * atlas.Height); y++)
        {
            for (int x = (int)(g.UvMin.X * atlas.Width); x < (int)(g.UvMax.X * atlas.Width); x++)
            {
                covered += atlas.GetPixel(x, y).A > 0.5f ? 1 : 0;
            }
        }

        Assert.True(covered > 20, "the glyph's rectangle holds its picture");
        // With one glyph in the texture its far corner must be empty, so the count above cannot
        // come from a texture that is filled throughout.
        Assert.Equal(0f, atlas.GetPixel(atlas.Width - 1, atlas.Height - 1).A);
    }

    [Fact]
    public void AFullAtlasGrowsAndTellsItWasRebuilt()
    {
        var font = SystemFont.Fresh();
        var rebuilt = new List<Font>();
        // The event is static and reports other fonts as well, so only this test's font is
        // counted.
        void OnRebuilt(Font f)
        {
            if (f == font)
            {
                rebuilt.Add(f);
            }
        }

        Font.TextureRebuilt += OnRebuilt;
        try
        {
            font.TryGetGlyph('A', 60, out var before);
            int size = font.Texture.Width;
            // Stops at the first rebuild, so that the ratio checked below normally spans a single
            // growth.
            for (int c = 'B'; c <= 'z' && rebuilt.Count == 0; c++)
            {
                font.TryGetGlyph(c, 60, out _);
            }

            Assert.NotEmpty(rebuilt);
            Assert.True(font.Texture.Width > size);
            font.TryGetGlyph('A', 60, out var after);
            // Growth leaves the glyph at its old pixels, so its UV shrinks by old size over new:
            // going from 256 to 512 would halve it. Using the width for both axes requires the
            // height to grow by the same factor.
            Assert.Equal(before.UvMin * size / font.Texture.Width, after.UvMin);
        }
        finally
        {
            // A handler left on the static event would keep running during later tests.
            Font.TextureRebuilt -= OnRebuilt;
        }
    }

    [Fact]
    public void TheSameTextIsLaidOutAgainOnceItsFontsTextureWasRebuilt()
    {
        var font = SystemFont.Fresh();
        var g = new TextGenerator();
        var settings = new TextSettings { Font = font, FontSize = 60, Extents = new Vector2(500, 100) };
        g.Populate("AB", settings);
        // Vertex 4 is the top left corner of the second character, B.
        var before = g.Vertices[4].UV;
        int rebuilds = font.RebuildCount;
        for (int c = 'C'; c <= 'z' && font.RebuildCount == rebuilds; c++)
        {
            font.TryGetGlyph(c, 60, out _);
        }

        Assert.True(font.RebuildCount > rebuilds, "the glyph texture grew");
        // Text and settings are unchanged, so only the font's rebuild tells the generator that the
        // layout it holds has outdated UVs.
        g.Populate("AB", settings);

        Assert.NotEqual(before, g.Vertices[4].UV);
        Assert.Equal(font.TryGetGlyphOrThrow('B', 60).UvMin, g.Vertices[4].UV);
        Assert.Equal(8, g.Vertices.Count);
    }

    [Fact]
    public void AListenerToTheRebuildMayLayOutWithTheGeneratorThatCausedIt()
    {
        // One generator shared by many texts: a text told of the rebuild lays itself out again at once.
        var font = SystemFont.Fresh();
        var g = new TextGenerator();
        var settings = new TextSettings { Font = font, FontSize = 60, Extents = new Vector2(4000, 100), HorizontalOverflow = HorizontalWrapMode.Overflow };
        var seen = new List<int>();
        void OnRebuilt(Font f)
        {
            if (f == font)
            {
                // Runs while the outer Populate of this same generator is still at work, so the
                // generator has to cope with being re-entered.
                g.Populate("AB", settings);
                seen.Add(g.Vertices.Count);
            }
        }

        // The 56 characters from C to z are all different, so each needs its own glyph and the
        // texture outgrows its size during one call. The range holds no opening angle bracket, so
        // nothing is taken for a tag.
        string text = string.Concat(Enumerable.Range('C', 'z' - 'C' + 1).Select(c => (char)c));
        Font.TextureRebuilt += OnRebuilt;
        try
        {
            Assert.True(g.Populate(text, settings));
        }
        finally
        {
            Font.TextureRebuilt -= OnRebuilt;
        }

        // Proves that a rebuild did happen inside the call; without one the checks below would
        // pass without testing re-entry.
        Assert.NotEmpty(seen);
        Assert.All(seen, n => Assert.Equal(8, n));

        // The caller finds its own text, with the glyphs where they are now, and the listener's text
        // asked for once more is laid out again rather than taken for the one held.
        Assert.Equal(text.Length * 4, g.Vertices.Count);
        Assert.Equal(font.TryGetGlyphOrThrow('C', 60).UvMin, g.Vertices[0].UV);
        Assert.Equal(font.TryGetGlyphOrThrow('z', 60).UvMin, g.Vertices[^4].UV);
        // The generator now holds the long text, so it must not mistake this request for the one
        // it answered inside the listener.
        g.Populate("AB", settings);
        Assert.Equal(8, g.Vertices.Count);
        Assert.Equal(font.TryGetGlyphOrThrow('B', 60).UvMin, g.Vertices[4].UV);
    }

    [Fact]
    public void AGlyphTooLargeForAnyTextureTakesItsPlaceButIsNotDrawn()
    {
        var font = SystemFont.Fresh();
        var g = new TextGenerator();
        var small = new TextSettings { Font = font, FontSize = 20, Extents = new Vector2(500, 100) };
        g.Populate("ab", small);
        var a = g.Vertices[0].UV;
        int rebuilds = font.RebuildCount, atlasWidth = font.Texture.Width;

        var huge = new TextGenerator();
        string text = "a<size=3000>W</size>b";
        Assert.True(huge.Populate(text, small with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow }));

        int w = text.IndexOf('W'), b = text.Length - 1;
        Assert.Equal(new[] { 0, b }, Drawn(huge));
        // Measured from the start of the W to the start of the b, so the gap is the advance of a
        // letter that has no picture.
        Assert.True(huge.Vertices[b * 4].Position.X - huge.Vertices[w * 4].Position.X > 1000, "the big letter keeps its advance");
        // Refusing the glyph must not disturb the texture: no rebuild, the same width, and the
        // small a still where it was.
        Assert.Equal(rebuilds, font.RebuildCount);
        Assert.Equal(atlasWidth, font.Texture.Width);
        Assert.Equal(a, font.TryGetGlyphOrThrow('a', 20).UvMin);
    }

    [Fact]
    public void BitmapFontsScaleTheirOneSize()
    {
        var texture = new ImageTexture("digits", 64, 16);
        var font = new BitmapFont("digits", texture, fontSize: 16, lineHeight: 18, ascent: 14);
        font.AddCharacter('1', new RectF(0, 0, 8, 16), 0, 14, 9);
        font.AddCharacter('2', new RectF(8, 0, 8, 16), 0, 14, 9);
        var g = new TextGenerator();
        var settings = new TextSettings { Font = font, FontSize = 32, Extents = new Vector2(100, 100), Pivot = Vector2.Zero };

        g.Populate("12", settings);

        Assert.Equal(8, g.Vertices.Count);
        // Size 32 over the font's 16 doubles its metrics: the line height 18 becomes 36 and the
        // advance 9 becomes 18.
        Assert.Equal(36f, g.Lines[0].Height, 3);
        Assert.Equal(18f, g.Vertices[4].Position.X - g.Vertices[0].Position.X, 3);
        // The second digit starts at pixel 8 of a texture 64 wide, and 8 / 64 = 0.125.
        Assert.Equal(new Vector2(0.125f, 0), g.Vertices[4].UV);
        Assert.False(font.TryGetGlyph('3', 16, out _));

        // Size 0: the font's own size.
        g.Populate("12", settings with { FontSize = 0 });
        Assert.Equal(18f, g.Lines[0].Height, 3);
        Assert.Equal(9f, g.Vertices[4].Position.X - g.Vertices[0].Position.X, 3);

        // Its pixels stay whatever the scale factor, while the box shrinks to 50 pixels: divided by
        // 0.5 pixels per unit the digits come out at twice the font's size.
        g.Populate("12", settings with { FontSize = 0, ScaleFactor = 0.5f, Anchor = TextAnchor.UpperRight });
        Assert.Equal(18f, g.Lines[0].Height, 3);
        Assert.Equal(9f, g.Vertices[4].Position.X - g.Vertices[0].Position.X, 3);
        // The last digit starts at 41 and its advance of 9 ends at 50, the right edge of the
        // scaled box.
        Assert.Equal(50f, g.Vertices[4].Position.X + 9f, 3);
    }

    [Fact]
    public void NotAFontLogsOneErrorNamingIt()
    {
        using var log = new LogCapture();
        Assert.Null(TrueTypeFont.Load("broken_font", new byte[64]));
        Assert.Null(TrueTypeFont.LoadFile("/nonexistent/missing_font.ttf"));
        // Both failures return null instead of throwing, and each adds one line, in the order of
        // the calls.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("broken_font", log.Errors[0]);
        Assert.Contains("missing_font", log.Errors[1]);
    }
}

internal static class FontTestExtensions
{
    /// <summary>
    /// Throws despite the Try in its name, so a missing glyph fails the test at once and names the
    /// character, where a default glyph would only spoil later sums.
    /// </summary>
    public static Glyph TryGetGlyphOrThrow(this Font font, char c, int size) =>
        font.TryGetGlyph(c, size, out var g) ? g : throw new InvalidOperationException("no glyph " + c);
}
