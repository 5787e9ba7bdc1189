using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>
/// Lays text out in a rectangle: line breaking, the nine alignments, line spacing, rich-text colour
/// and size, best fit and overflow. Every drawn character gives four vertices, in the order top left,
/// top right, bottom right, bottom left; a character without a picture (space, line feed, the
/// characters of a rich-text tag) gives four equal corners at its pen position, so vertex i / 4 is
/// always character i of the string, markup included.
/// Everything it reports (vertices, lines, sizes) is in pixels: layout units times the scale factor.
/// Callers divide by their pixels per unit; a bitmap font keeps its pixels whatever the scale factor,
/// so a smaller scale factor enlarges it.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<RichText.Character> m_Chars = new();
    private readonly List<DrawVertex> m_Vertices = new();
    private readonly List<TextLine> m_Lines = new();
    private readonly List<int> m_LineStarts = new();
    private readonly List<float> m_LineWidths = new();
    private readonly List<float> m_LineHeights = new();
    private readonly List<float> m_LineAscents = new();
    private readonly HashSet<string> m_ReportedMissing = new();
    private string? m_LastText;
    private TextSettings m_LastSettings;
    private int m_LastRebuild;

    // Layouts of one call at most, when each rebuilds the font's texture (it is emptied and refilled).
    private const int MaxPasses = 3;

    // Set by the last line breaking when a word had to be cut: best fit treats that as not fitting.
    private bool m_BrokeInsideWord;

    /// <summary>Positions in pixels, origin at the pivot and y up (not target pixels as in a draw list).</summary>
    public IReadOnlyList<DrawVertex> Vertices => m_Vertices;

    /// <summary>The drawn characters' quads of <see cref="Vertices"/>: what a renderer adds to its mesh.</summary>
    public GlyphQuads DrawnQuads => new(m_Vertices);

    public IReadOnlyList<TextLine> Lines => m_Lines;

    public int LineCount => m_Lines.Count;

    /// <summary>Characters of the string laid out in the lines that are kept, markup included: when
    /// everything fits it is the string's length.</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>The size used by the last layout (the one chosen by best fit, else the settings' size).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>Width and height of the laid-out text, pixels.</summary>
    public Vector2 TextSize { get; private set; }

    public void Invalidate() => m_LastText = null;

    /// <summary>Lays the text out; nothing is redone when text and settings are the same as last time
    /// and the font's texture has not been rebuilt since (its glyphs would have moved).</summary>
    /// <returns>False (and no vertices) without a font; the missing font is logged once.</returns>
    public bool Populate(string? text, in TextSettings settings)
    {
        text ??= "";
        int rebuild = settings.Font?.RebuildCount ?? 0;
        if (m_LastText != null && text == m_LastText && settings == m_LastSettings && rebuild == m_LastRebuild)
        {
            return settings.Font != null;
        }

        m_LastText = null;
        m_Vertices.Clear();
        m_Lines.Clear();
        CharacterCountVisible = 0;
        TextSize = Vector2.Zero;
        if (settings.Font == null)
        {
            m_LastText = text;
            m_LastSettings = settings;
            if (text.Length > 0 && m_ReportedMissing.Add(text))
            {
                PlatformLog.Error($"Text \"{Shorten(text)}\" has no font; it is not drawn");
            }

            return false;
        }

        var font = settings.Font;
        for (int pass = 0; ; pass++)
        {
            // A rebuild of the texture while this text's glyphs went in moved those placed earlier, and
            // a listener told of it may have laid another text out here: lay out again until none came.
            int before = font.RebuildCount;
            int size = settings.BestFit ? BestFitSize(text, settings) : SizeOf(settings);
            FontSizeUsed = size;
            Layout(text, settings, size, emit: true);
            if (font.RebuildCount == before || pass + 1 == MaxPasses)
            {
                break;
            }
        }

        // Remembered only now: a layout done meanwhile by a listener of the rebuild is not this one.
        m_LastText = text;
        m_LastSettings = settings;
        m_LastRebuild = font.RebuildCount;
        return true;
    }

    /// <summary>Width the text needs on one line per line feed, pixels.</summary>
    public float GetPreferredWidth(string? text, in TextSettings settings)
    {
        if (settings.Font == null)
        {
            return 0;
        }

        var s = settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow };
        return Measure(text ?? "", s, SizeOf(settings)).X;
    }

    /// <summary>Height the text needs when broken to the settings' width, pixels.</summary>
    public float GetPreferredHeight(string? text, in TextSettings settings)
    {
        if (settings.Font == null)
        {
            return 0;
        }

        var s = settings with { VerticalOverflow = VerticalWrapMode.Overflow };
        return Measure(text ?? "", s, SizeOf(settings)).Y;
    }

    private Vector2 Measure(string text, in TextSettings settings, int size)
    {
        Invalidate();
        var saved = (CharacterCountVisible, TextSize);
        for (int pass = 0; ; pass++)
        {
            int before = settings.Font!.RebuildCount;
            Layout(text, settings, size, emit: false);
            if (settings.Font.RebuildCount == before || pass + 1 == MaxPasses)
            {
                break;
            }
        }

        var result = TextSize;
        (CharacterCountVisible, TextSize) = saved;
        return result;
    }

    private int BestFitSize(string text, in TextSettings settings)
    {
        int lo = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize)), hi = Math.Max(lo, settings.MaxSize);
        var s = settings with { VerticalOverflow = VerticalWrapMode.Overflow };
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, s, mid))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private bool Fits(string text, in TextSettings settings, int size)
    {
        Layout(text, settings, size, emit: false);
        var e = settings.Extents * (settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f);
        // Wrapped lines are only wider than the box when one character is: that does not fit either.
        return TextSize.Y <= e.Y + 0.001f && TextSize.X <= e.X + 0.001f && !m_BrokeInsideWord;
    }

    private void Layout(string text, in TextSettings settings, int size, bool emit)
    {
        var font = settings.Font!;
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        RichText.Parse(text, settings.RichText, settings.Color, size, m_Chars);
        BreakLines(font, settings, scale);

        // Lines kept: all of them, or those that fit the height in full.
        float height = settings.Extents.Y * scale;
        int kept = m_LineStarts.Count;
        float total = 0;
        for (int l = 0; l < m_LineStarts.Count; l++)
        {
            float h = m_LineHeights[l];
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && total + h > height + 0.001f)
            {
                kept = l;
                break;
            }

            total += h;
        }

        float widest = 0;
        for (int l = 0; l < kept; l++)
        {
            widest = MathF.Max(widest, m_LineWidths[l]);
        }

        TextSize = new Vector2(widest, total);
        int lastChar = kept < m_LineStarts.Count ? m_LineStarts[kept] : m_Chars.Count;
        CharacterCountVisible = lastChar;
        if (!emit)
        {
            return;
        }

        m_Vertices.Clear();
        m_Lines.Clear();
        var extents = settings.Extents * scale;
        float left = -settings.Pivot.X * extents.X, bottom = -settings.Pivot.Y * extents.Y;
        int column = (int)settings.Anchor % 3, row = (int)settings.Anchor / 3;
        float top = bottom + extents.Y - row * (extents.Y - total) * 0.5f;
        for (int l = 0; l < kept; l++)
        {
            int start = m_LineStarts[l], end = l + 1 < m_LineStarts.Count ? m_LineStarts[l + 1] : m_Chars.Count;
            float x = left + column * (extents.X - m_LineWidths[l]) * 0.5f;
            float baseline = top - m_LineAscents[l];
            m_Lines.Add(new TextLine(start, m_LineHeights[l], top));
            for (int i = start; i < end; i++)
            {
                var ch = m_Chars[i];
                int px = PixelSize(font, ch.Size, scale);
                uint color = ch.Color.ToRgba32();
                if (!ch.IsMarkup && ch.Value != '\n' && font.TryGetGlyph(ch.Value, px, out var g) && g.HasArea)
                {
                    Quad(new Vector2(x + g.MinX, baseline + g.MaxY), new Vector2(x + g.MaxX, baseline + g.MinY), g, color);
                    x += g.Advance + Kerning(font, i, end, px);
                }
                else
                {
                    var p = new Vector2(x, baseline);
                    for (int k = 0; k < 4; k++)
                    {
                        m_Vertices.Add(new DrawVertex(p, Vector2.Zero, color));
                    }

                    x += ch.Value == '\n' ? 0 : Advance(font, ch, px) + Kerning(font, i, end, px);
                }
            }

            top -= m_LineHeights[l];
        }
    }

    private void Quad(Vector2 topLeft, Vector2 bottomRight, in Glyph g, uint color)
    {
        m_Vertices.Add(new DrawVertex(topLeft, g.UvMin, color));
        m_Vertices.Add(new DrawVertex(new Vector2(bottomRight.X, topLeft.Y), new Vector2(g.UvMax.X, g.UvMin.Y), color));
        m_Vertices.Add(new DrawVertex(bottomRight, g.UvMax, color));
        m_Vertices.Add(new DrawVertex(new Vector2(topLeft.X, bottomRight.Y), new Vector2(g.UvMin.X, g.UvMax.Y), color));
    }

    // Fills the per-line tables: where each line starts, its width, height and ascent (scaled pixels).
    private void BreakLines(Font font, in TextSettings settings, float scale)
    {
        m_LineStarts.Clear();
        m_LineWidths.Clear();
        m_LineHeights.Clear();
        m_LineAscents.Clear();
        m_BrokeInsideWord = false;
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = settings.Extents.X * scale;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAfterSpace = 0;
        for (int i = 0; i <= m_Chars.Count; i++)
        {
            if (i == m_Chars.Count)
            {
                EndLine(font, settings, scale, lineStart, i);
                break;
            }

            var ch = m_Chars[i];
            if (ch.Value == '\n')
            {
                EndLine(font, settings, scale, lineStart, i + 1);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            int px = PixelSize(font, ch.Size, scale);
            float advance = Advance(font, ch, px);
            if (wrap && ch.Value != ' ' && !ch.IsMarkup && width + advance > maxWidth + 0.001f && HasText(lineStart, i))
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space; what follows it starts the next line.
                    EndLine(font, settings, scale, lineStart, lastSpace + 1);
                    width -= widthAfterSpace;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    m_BrokeInsideWord = true;
                    EndLine(font, settings, scale, lineStart, i);
                    lineStart = i;
                    width = 0;
                }

                lastSpace = -1;
            }

            // The pen moves by the advance and the kerning toward the next character, as in the layout.
            width += advance + Kerning(font, i, m_Chars.Count, px);
            // A space written inside a tag (as in "<size= 20>") is no place to break.
            if (ch.Value == ' ' && !ch.IsMarkup)
            {
                lastSpace = i;
                widthAfterSpace = width;
            }
        }
    }

    // Whether characters other than markup come before i on the line: tags alone leave no line to end.
    private bool HasText(int start, int i)
    {
        for (int k = start; k < i; k++)
        {
            if (!m_Chars[k].IsMarkup)
            {
                return true;
            }
        }

        return false;
    }

    private void EndLine(Font font, in TextSettings settings, float scale, int start, int end)
    {
        // Trailing spaces and the line feed do not count: they would push an aligned line off its place.
        int last = end - 1;
        while (last >= start && (m_Chars[last].Value == ' ' || m_Chars[last].Value == '\n' || m_Chars[last].IsMarkup))
        {
            last--;
        }

        float width = 0;
        for (int i = start; i <= last; i++)
        {
            int px = PixelSize(font, m_Chars[i].Size, scale);
            width += Advance(font, m_Chars[i], px) + Kerning(font, i, last + 1, px);
        }

        int biggest = 0;
        for (int i = start; i < end; i++)
        {
            if (!m_Chars[i].IsMarkup)
            {
                biggest = Math.Max(biggest, m_Chars[i].Size);
            }
        }

        if (biggest == 0)
        {
            biggest = start < m_Chars.Count ? m_Chars[start].Size : SizeOf(settings);
        }

        int linePx = PixelSize(font, biggest, scale);
        m_LineStarts.Add(start);
        m_LineWidths.Add(MathF.Max(0, width));
        m_LineHeights.Add(font.LineHeight(linePx) * settings.LineSpacing);
        m_LineAscents.Add(font.Ascent(linePx));
    }

    /// <summary>The pixel size glyphs of a layout size are made at: a dynamic font renders them sharp at
    /// size × scale; a bitmap font's pixels are fixed, only the size asked for scales them.</summary>
    private static int PixelSize(Font font, int size, float scale) =>
        Math.Max(1, font.IsDynamic ? (int)MathF.Round(size * scale) : size);

    /// <summary>A size of 0 or less means the font's own size (how bitmap fonts are drawn).</summary>
    private static int SizeOf(in TextSettings settings) =>
        settings.FontSize > 0 ? settings.FontSize : Math.Max(1, settings.Font?.FontSize ?? 1);

    private static float Advance(Font font, in RichText.Character c, int px) =>
        !c.IsMarkup && font.TryGetGlyph(c.Value, px, out var g) ? g.Advance : 0f;

    private float Kerning(Font font, int i, int end, int px) =>
        i + 1 < end && m_Chars[i + 1].Size == m_Chars[i].Size && !m_Chars[i].IsMarkup && !m_Chars[i + 1].IsMarkup
            ? font.Kerning(m_Chars[i].Value, m_Chars[i + 1].Value, px) : 0f;

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
