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
    private readonly List<RichText.Character> _chars = new();
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<int> _lineStarts = new();
    private readonly List<float> _lineWidths = new();
    private readonly List<float> _lineHeights = new();
    private readonly List<float> _lineAscents = new();
    private readonly HashSet<string> _reportedMissing = new();
    private string? _lastText;
    private TextSettings _lastSettings;
    private int _lastRebuild;

    // Layouts of one call at most, when each rebuilds the font's texture (it is emptied and refilled).
    private const int MaxPasses = 3;

    // Set by the last line breaking when a word had to be cut: best fit treats that as not fitting.
    private bool _brokeInsideWord;

    /// <summary>Positions in pixels, origin at the pivot and y up (not target pixels as in a draw list).</summary>
    public IReadOnlyList<DrawVertex> Vertices => _vertices;

    public IReadOnlyList<TextLine> Lines => _lines;

    public int LineCount => _lines.Count;

    /// <summary>Characters of the string laid out in the lines that are kept, markup included: when
    /// everything fits it is the string's length.</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>The size used by the last layout (the one chosen by best fit, else the settings' size).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>Width and height of the laid-out text, pixels.</summary>
    public Vector2 TextSize { get; private set; }

    public void Invalidate() => _lastText = null;

    /// <summary>Lays the text out; nothing is redone when text and settings are the same as last time
    /// and the font's texture has not been rebuilt since (its glyphs would have moved).</summary>
    /// <returns>False (and no vertices) without a font; the missing font is logged once.</returns>
    public bool Populate(string? text, in TextSettings settings)
    {
        text ??= "";
        int rebuild = settings.Font?.RebuildCount ?? 0;
        if (_lastText != null && text == _lastText && settings == _lastSettings && rebuild == _lastRebuild)
        {
            return settings.Font != null;
        }

        _lastText = null;
        _vertices.Clear();
        _lines.Clear();
        CharacterCountVisible = 0;
        TextSize = Vector2.Zero;
        if (settings.Font == null)
        {
            _lastText = text;
            _lastSettings = settings;
            if (text.Length > 0 && _reportedMissing.Add(text))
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
        _lastText = text;
        _lastSettings = settings;
        _lastRebuild = font.RebuildCount;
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
        return TextSize.Y <= e.Y + 0.001f && TextSize.X <= e.X + 0.001f && !_brokeInsideWord;
    }

    private void Layout(string text, in TextSettings settings, int size, bool emit)
    {
        var font = settings.Font!;
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        RichText.Parse(text, settings.RichText, settings.Color, size, _chars);
        BreakLines(font, settings, scale);

        // Lines kept: all of them, or those that fit the height in full.
        float height = settings.Extents.Y * scale;
        int kept = _lineStarts.Count;
        float total = 0;
        for (int l = 0; l < _lineStarts.Count; l++)
        {
            float h = _lineHeights[l];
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
            widest = MathF.Max(widest, _lineWidths[l]);
        }

        TextSize = new Vector2(widest, total);
        int lastChar = kept < _lineStarts.Count ? _lineStarts[kept] : _chars.Count;
        CharacterCountVisible = lastChar;
        if (!emit)
        {
            return;
        }

        _vertices.Clear();
        _lines.Clear();
        var extents = settings.Extents * scale;
        float left = -settings.Pivot.X * extents.X, bottom = -settings.Pivot.Y * extents.Y;
        int column = (int)settings.Anchor % 3, row = (int)settings.Anchor / 3;
        float top = bottom + extents.Y - row * (extents.Y - total) * 0.5f;
        for (int l = 0; l < kept; l++)
        {
            int start = _lineStarts[l], end = l + 1 < _lineStarts.Count ? _lineStarts[l + 1] : _chars.Count;
            float x = left + column * (extents.X - _lineWidths[l]) * 0.5f;
            float baseline = top - _lineAscents[l];
            _lines.Add(new TextLine(start, _lineHeights[l], top));
            for (int i = start; i < end; i++)
            {
                var ch = _chars[i];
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
                        _vertices.Add(new DrawVertex(p, Vector2.Zero, color));
                    }

                    x += ch.Value == '\n' ? 0 : Advance(font, ch, px) + Kerning(font, i, end, px);
                }
            }

            top -= _lineHeights[l];
        }
    }

    private void Quad(Vector2 topLeft, Vector2 bottomRight, in Glyph g, uint color)
    {
        _vertices.Add(new DrawVertex(topLeft, g.UvMin, color));
        _vertices.Add(new DrawVertex(new Vector2(bottomRight.X, topLeft.Y), new Vector2(g.UvMax.X, g.UvMin.Y), color));
        _vertices.Add(new DrawVertex(bottomRight, g.UvMax, color));
        _vertices.Add(new DrawVertex(new Vector2(topLeft.X, bottomRight.Y), new Vector2(g.UvMin.X, g.UvMax.Y), color));
    }

    // Fills the per-line tables: where each line starts, its width, height and ascent (scaled pixels).
    private void BreakLines(Font font, in TextSettings settings, float scale)
    {
        _lineStarts.Clear();
        _lineWidths.Clear();
        _lineHeights.Clear();
        _lineAscents.Clear();
        _brokeInsideWord = false;
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = settings.Extents.X * scale;
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAfterSpace = 0;
        for (int i = 0; i <= _chars.Count; i++)
        {
            if (i == _chars.Count)
            {
                EndLine(font, settings, scale, lineStart, i);
                break;
            }

            var ch = _chars[i];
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
                    _brokeInsideWord = true;
                    EndLine(font, settings, scale, lineStart, i);
                    lineStart = i;
                    width = 0;
                }

                lastSpace = -1;
            }

            // The pen moves by the advance and the kerning toward the next character, as in the layout.
            width += advance + Kerning(font, i, _chars.Count, px);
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
            if (!_chars[k].IsMarkup)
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
        while (last >= start && (_chars[last].Value == ' ' || _chars[last].Value == '\n' || _chars[last].IsMarkup))
        {
            last--;
        }

        float width = 0;
        for (int i = start; i <= last; i++)
        {
            int px = PixelSize(font, _chars[i].Size, scale);
            width += Advance(font, _chars[i], px) + Kerning(font, i, last + 1, px);
        }

        int biggest = 0;
        for (int i = start; i < end; i++)
        {
            if (!_chars[i].IsMarkup)
            {
                biggest = Math.Max(biggest, _chars[i].Size);
            }
        }

        if (biggest == 0)
        {
            biggest = start < _chars.Count ? _chars[start].Size : SizeOf(settings);
        }

        int linePx = PixelSize(font, biggest, scale);
        _lineStarts.Add(start);
        _lineWidths.Add(MathF.Max(0, width));
        _lineHeights.Add(font.LineHeight(linePx) * settings.LineSpacing);
        _lineAscents.Add(font.Ascent(linePx));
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
        i + 1 < end && _chars[i + 1].Size == _chars[i].Size && !_chars[i].IsMarkup && !_chars[i + 1].IsMarkup
            ? font.Kerning(_chars[i].Value, _chars[i + 1].Value, px) : 0f;

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
