using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Text;

/// <summary>
/// Layouts whose every glyph position is worked out by hand. The font is a bitmap font of size 10
/// with line height 12 and ascent 8: every printable character is a 6 x 8 box standing on the
/// baseline with advance 6, except 'W' (12 x 8, advance 12); a space advances 4 and has no picture.
/// At another size everything scales by size / 10. The box's pivot is its bottom left, y up.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class TextLayoutCaseTests
{
    private static readonly BitmapFont s_font = MakeFont();

    private static BitmapFont MakeFont()
    {
        var font = new BitmapFont("cases", new ImageTexture("cases", 1024, 8), fontSize: 10, lineHeight: 12, ascent: 8);
        for (int c = 33; c < 127; c++)
        {
            int w = c == 'W' ? 12 : 6;
            font.AddCharacter(c, new RectF((c - 33) * 12, 0, w, 8), 0, 8, w);
        }

        font.AddCharacter(' ', new RectF(0, 0, 0, 0), 0, 0, 4);
        return font;
    }

    private static TextSettings Box(float w, float h, TextAnchor anchor = TextAnchor.UpperLeft) => new()
    {
        Font = s_font,
        FontSize = 10,
        Extents = new Vector2(w, h),
        Pivot = Vector2.Zero,
        Anchor = anchor,
    };

    // Top left corner of every character that has a picture, as "index:x,y".
    private static string Drawn(TextGenerator g)
    {
        var parts = new List<string>();
        for (int i = 0; i < g.Vertices.Count / 4; i++)
        {
            var v = g.Vertices.Skip(i * 4).Take(4).Select(x => x.Position).ToArray();
            if (v.Distinct().Count() > 1)
            {
                parts.Add($"{i}:{v[0].X:0.##},{v[0].Y:0.##}");
            }
        }

        return string.Join(" ", parts);
    }

    public static TheoryData<string, float, float, TextAnchor, bool, string, int, int> Layouts => new()
    {
        // text, width, height, anchor, wrap, drawn characters' top left corners, lines, visible characters
        { "aa", 100, 50, TextAnchor.UpperLeft, true, "0:0,50 1:6,50", 1, 2 },
        { "aa", 100, 50, TextAnchor.UpperCenter, true, "0:44,50 1:50,50", 1, 2 },
        { "aa", 100, 50, TextAnchor.UpperRight, true, "0:88,50 1:94,50", 1, 2 },
        { "aa", 100, 50, TextAnchor.MiddleLeft, true, "0:0,31 1:6,31", 1, 2 },
        { "aa", 100, 50, TextAnchor.MiddleCenter, true, "0:44,31 1:50,31", 1, 2 },
        { "aa", 100, 50, TextAnchor.MiddleRight, true, "0:88,31 1:94,31", 1, 2 },
        { "aa", 100, 50, TextAnchor.LowerLeft, true, "0:0,12 1:6,12", 1, 2 },
        { "aa", 100, 50, TextAnchor.LowerCenter, true, "0:44,12 1:50,12", 1, 2 },
        { "aa", 100, 50, TextAnchor.LowerRight, true, "0:88,12 1:94,12", 1, 2 },
        { "a Wa", 100, 50, TextAnchor.UpperLeft, true, "0:0,50 2:10,50 3:22,50", 1, 4 },

        // Wrapping after the last space; the trailing space does not move a right-aligned line.
        { "aa aa", 14, 50, TextAnchor.UpperLeft, true, "0:0,50 1:6,50 3:0,38 4:6,38", 2, 5 },
        { "aa aa", 14, 50, TextAnchor.UpperRight, true, "0:2,50 1:8,50 3:2,38 4:8,38", 2, 5 },
        { "aa aa", 14, 50, TextAnchor.LowerCenter, true, "0:1,24 1:7,24 3:1,12 4:7,12", 2, 5 },
        { "aa   aa", 14, 50, TextAnchor.UpperLeft, true, "0:0,50 1:6,50 5:0,38 6:6,38", 2, 7 },
        { "aa aa", 28, 50, TextAnchor.UpperLeft, true, "0:0,50 1:6,50 3:16,50 4:22,50", 1, 5 },
        { "aa aa", 14, 50, TextAnchor.UpperLeft, false, "0:0,50 1:6,50 3:16,50 4:22,50", 1, 5 },

        // One character wider than the box stays on its line; a second one goes to the next.
        { "W", 10, 50, TextAnchor.UpperLeft, true, "0:0,50", 1, 1 },
        { "W", 10, 50, TextAnchor.UpperCenter, true, "0:-1,50", 1, 1 },
        { "WW", 10, 50, TextAnchor.UpperLeft, true, "0:0,50 1:0,38", 2, 2 },
        { "a W", 10, 50, TextAnchor.UpperLeft, true, "0:0,50 2:0,38", 2, 3 },
        { "<b>W</b>", 10, 50, TextAnchor.UpperLeft, true, "3:0,50", 1, 8 },
        { "<b>WW</b>", 10, 50, TextAnchor.UpperLeft, true, "3:0,50 4:0,38", 2, 9 },
        { "ab<size= 10>c</size>", 14, 50, TextAnchor.UpperLeft, true, "0:0,50 1:6,50 12:0,38", 2, 20 },

        // Line feeds, a trailing one giving an empty last line; lines that do not fit are dropped.
        { "a\nWa", 100, 50, TextAnchor.UpperRight, true, "0:94,50 2:82,38 3:94,38", 2, 4 },
        { "a\n", 100, 50, TextAnchor.LowerLeft, true, "0:0,24", 2, 2 },
        { "a\na\na", 100, 30, TextAnchor.UpperLeft, true, "0:0,30 2:0,18", 2, 4 },
        { "a\na\na", 100, 30, TextAnchor.LowerLeft, true, "0:0,24 2:0,12", 2, 4 },

        // Nothing to draw.
        { "", 100, 50, TextAnchor.MiddleCenter, true, "", 1, 0 },
        { "   ", 100, 50, TextAnchor.MiddleCenter, true, "", 1, 3 },
        { "aa", 0, 0, TextAnchor.UpperLeft, true, "", 0, 0 },
        { "aa", 100, 11, TextAnchor.UpperLeft, true, "", 0, 0 },

        // Sizes: nested tags keep the outer size after the inner one closes; the line takes the
        // ascent and height of its largest character.
        { "<size=20>a<size=5>a</size>a</size>", 100, 50, TextAnchor.UpperLeft, true, "9:0,50 18:12,38 26:15,50", 1, 34 },
        { "a<size=20>a</size>", 100, 50, TextAnchor.UpperLeft, true, "0:0,42 10:6,50", 1, 18 },
        { "<size=20>a</size>\na", 100, 50, TextAnchor.UpperLeft, true, "9:0,50 18:0,26", 2, 19 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void GlyphsGoWhereTheMetricsPutThem(string text, float w, float h, TextAnchor anchor, bool wrap, string drawn, int lines, int visible)
    {
        var g = new TextGenerator();
        var settings = Box(w, h, anchor) with { HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow };

        Assert.True(g.Populate(text, settings));

        Assert.Equal(drawn, Drawn(g));
        Assert.Equal(lines, g.LineCount);
        Assert.Equal(visible, g.CharacterCountVisible);
        Assert.Equal(visible * 4, g.Vertices.Count);

        // A line starts at a character of the text, never inside a tag.
        foreach (var line in g.Lines.Skip(1))
        {
            int before = line.StartCharacter - 1;
            Assert.True(text.LastIndexOf('<', before) <= text.LastIndexOf('>', before), $"line starting at {line.StartCharacter}");
        }
    }

    // A label with no box (as pop-up numbers are set up): overflowing both ways, placed by its anchor
    // around the point.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, "0:0,0 1:6,0")]
    [InlineData(TextAnchor.MiddleCenter, "0:-6,6 1:0,6")]
    [InlineData(TextAnchor.LowerRight, "0:-12,12 1:-6,12")]
    public void AZeroSizeBoxThatOverflowsPlacesTheTextAroundItsPoint(TextAnchor anchor, string drawn)
    {
        var g = new TextGenerator();
        g.Populate("aa", Box(0, 0, anchor) with
        {
            Pivot = new Vector2(0.5f, 0.5f),
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        });

        Assert.Equal(drawn, Drawn(g));
        Assert.Equal(2, g.CharacterCountVisible);
    }

    [Theory]
    [InlineData("aa aa", 14, 28, 24)]
    [InlineData("aa aa", 100, 28, 12)]
    [InlineData("aa  ", 100, 12, 12)]
    [InlineData("a\nWWa", 100, 30, 24)]
    [InlineData("a\n", 100, 6, 24)]
    [InlineData("<size=20>a</size>a", 100, 18, 24)]
    [InlineData("WW", 10, 24, 24)]
    [InlineData("aa", 0, 12, 24)]
    public void PreferredSizesFollowTheMetrics(string text, float w, float width, float height)
    {
        var g = new TextGenerator();
        var settings = Box(w, 1);

        Assert.Equal(width, g.GetPreferredWidth(text, settings), 3);
        Assert.Equal(height, g.GetPreferredHeight(text, settings), 3);
    }

    [Fact]
    public void LineSpacingMultipliesTheStepBetweenLines()
    {
        var g = new TextGenerator();
        g.Populate("a\na", Box(100, 50) with { LineSpacing = 2f });
        Assert.Equal("0:0,50 2:0,26", Drawn(g));

        // No spacing at all (how one-line labels are set up): the lines lie on one another.
        g.Populate("a\na", Box(100, 50, TextAnchor.LowerLeft) with { LineSpacing = 0f, VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal("0:0,0 2:0,0", Drawn(g));
    }

    [Theory]
    // Every size fits: the largest is taken.
    [InlineData("aa", 100, 120, 5, 40, true, 40)]
    // The height allows 12 / 1.2 = 10.
    [InlineData("aa", 100, 12, 5, 40, true, 10)]
    [InlineData("aa", 100, 11.99f, 5, 40, true, 9)]
    // The width allows two characters of 0.6 x size: 12 / 1.2 = 10 without wrapping.
    [InlineData("aa", 12, 100, 5, 40, false, 10)]
    // Wrapped, "aa aa" fits two lines of 12 x 1.2 ... until a word would have to be cut.
    [InlineData("aa aa", 12, 100, 5, 40, true, 10)]
    // A character wider than the box does not fit, wrapped or not, also after a tag.
    [InlineData("W", 12, 100, 5, 40, true, 10)]
    [InlineData("<b>W</b>", 12, 100, 5, 40, true, 10)]
    [InlineData("a<b>W</b>", 18, 100, 5, 40, true, 10)]
    // Nothing fits: the smallest size.
    [InlineData("aa", 100, 5, 5, 40, true, 5)]
    [InlineData("aa", 0, 0, 5, 40, true, 5)]
    // Limits the wrong way round: the upper one.
    [InlineData("aa", 100, 120, 30, 20, true, 20)]
    public void BestFitTakesTheLargestSizeThatFits(string text, float w, float h, int min, int max, bool wrap, int expected)
    {
        var g = new TextGenerator();
        var settings = Box(w, h) with
        {
            BestFit = true,
            MinSize = min,
            MaxSize = max,
            HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        };

        g.Populate(text, settings);

        Assert.Equal(expected, g.FontSizeUsed);
    }

    [Fact]
    public void BestFitAtTheSmallestSizeStillDropsWhatDoesNotFit()
    {
        var g = new TextGenerator();
        g.Populate("a\na", Box(100, 7) with { BestFit = true, MinSize = 5, MaxSize = 40 });

        Assert.Equal(5, g.FontSizeUsed);
        Assert.Equal(1, g.LineCount);
        Assert.Equal("0:0,7", Drawn(g));
        Assert.Equal(2, g.CharacterCountVisible);
    }

    [Theory]
    // An open tag without its end applies to the rest; an end tag without its opening is text.
    [InlineData("<color=red>a", "a", 0xFF0000)]
    [InlineData("<color=red><color=#00FF00>a</color>b</color>c", "abc", 0x00FF00, 0xFF0000, 0xFFFFFF)]
    [InlineData("a</color>", "a</color>", 0xFFFFFF)]
    [InlineData("<color=red", "<color=red", 0xFFFFFF)]
    [InlineData("<color=>a", "<color=>a", 0xFFFFFF)]
    [InlineData("<size=>a", "<size=>a", 0xFFFFFF)]
    [InlineData("<size=-3>a", "<size=-3>a", 0xFFFFFF)]
    [InlineData("<<color=red>a", "<a", 0xFFFFFF, 0xFF0000)]
    public void TagsColourTheCharactersBetweenThem(string text, string shown, params int[] colours)
    {
        var g = new TextGenerator();
        g.Populate(text, Box(1000, 50));

        var drawn = Enumerable.Range(0, text.Length).Where(i => g.Vertices.Skip(i * 4).Take(4).Select(v => v.Position).Distinct().Count() > 1).ToList();
        Assert.Equal(shown, new string(drawn.Select(i => text[i]).ToArray()));
        var distinct = drawn.Select(i => g.Vertices[i * 4].Color).Distinct().ToList();
        Assert.Equal(colours.Select(c => Color.FromBytes((byte)(c >> 16), (byte)(c >> 8), (byte)c).ToRgba32()), distinct);
    }
}
