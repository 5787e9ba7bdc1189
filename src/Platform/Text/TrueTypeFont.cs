using StbTrueTypeSharp;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>A dynamic font over TrueType data: glyphs are rasterised at each size when first used.</summary>
public sealed class TrueTypeFont : Font
{
    private readonly StbTrueType.stbtt_fontinfo m_Info;
    private readonly GlyphAtlas m_Atlas;
    private readonly Dictionary<long, Glyph> m_Glyphs = new();
    private readonly Dictionary<long, (int X, int Y, int W, int H)> m_Placed = new();
    // Kerning in font units by pair of characters: the font's tables are slow to search, and every
    // layout of a text asks again for each pair it holds.
    private readonly Dictionary<long, int> m_KerningUnits = new();
    // The same for pairs of ASCII characters, by far the commonest, in a table: short.MinValue is not asked yet.
    private short[]? m_AsciiKerning;
    // The glyphs of ASCII characters at the size laid out last, so that a text's layout finds them without hashing.
    private readonly Glyph[] m_AsciiGlyphs = new Glyph[Ascii];
    private readonly bool[] m_AsciiKnown = new bool[Ascii];
    private int m_AsciiSize = -1;
    private int m_ScaleSize = -1;
    private float m_Scale;
    private readonly float m_AscentUnits, m_DescentUnits, m_LineGapUnits;
    private byte[] m_Coverage = new byte[64 * 64];

    private TrueTypeFont(string name, StbTrueType.stbtt_fontinfo info, int defaultSize) : base(name)
    {
        m_Info = info;
        FontSize = defaultSize;
        m_Atlas = new GlyphAtlas(name + " glyphs");
        unsafe
        {
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            m_AscentUnits = ascent;
            m_DescentUnits = descent;
            m_LineGapUnits = lineGap;
        }
    }

    /// <returns>The font, or null (with one ERROR line naming it) when the data is not a font.</returns>
    public static TrueTypeFont? Load(string name, byte[]? data, int defaultSize = 16)
    {
        if (data == null || data.Length < 12)
        {
            PlatformLog.Error($"Font '{name}' has no data");
            return null;
        }

        // The rasteriser reads fonts unchecked: a damaged one would take the process down with it.
        string? problem = TrueTypeCheck.Problem(data);
        if (problem != null)
        {
            PlatformLog.Error($"Font '{name}' cannot be read: {problem}");
            return null;
        }

        StbTrueType.stbtt_fontinfo? info = null;
        try
        {
            info = StbTrueType.CreateFont(data, 0);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            info = null;
        }

        if (info == null)
        {
            PlatformLog.Error($"Font '{name}' is not a TrueType font");
            return null;
        }

        return new TrueTypeFont(name, info, defaultSize);
    }

    public static TrueTypeFont? LoadFile(string path, int defaultSize = 16)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
        {
            PlatformLog.Error($"Font '{path}' not found");
            return null;
        }

        return Load(name, File.ReadAllBytes(path), defaultSize);
    }

    public override bool IsDynamic => true;

    public override int FontSize { get; }

    public override ImageTexture Texture => m_Atlas.Texture;

    public override float LineHeight(int size) => (m_AscentUnits - m_DescentUnits + m_LineGapUnits) * Scale(size);

    public override float Ascent(int size) => m_AscentUnits * Scale(size);

    public override float Kerning(int first, int second, int size)
    {
        int units = (uint)first < Ascii && (uint)second < Ascii ? AsciiKerningUnits(first, second) : KerningUnits(first, second);
        return units == 0 ? 0f : units * Scale(size);
    }

    private int AsciiKerningUnits(int first, int second)
    {
        var table = m_AsciiKerning ??= NewAsciiKerning();
        ref short units = ref table[first * Ascii + second];
        if (units == short.MinValue)
        {
            units = (short)Math.Clamp(FontKerningUnits(first, second), short.MinValue + 1, short.MaxValue);
        }

        return units;
    }

    private static short[] NewAsciiKerning()
    {
        var table = new short[Ascii * Ascii];
        Array.Fill(table, short.MinValue);
        return table;
    }

    private int KerningUnits(int first, int second)
    {
        long pair = ((long)first << 32) | (uint)second;
        if (!m_KerningUnits.TryGetValue(pair, out int units))
        {
            // Texts over a very large alphabet meet ever new pairs: the cache starts again rather than grow without end.
            if (m_KerningUnits.Count >= MaxCachedPairs)
            {
                m_KerningUnits.Clear();
            }

            units = FontKerningUnits(first, second);
            m_KerningUnits[pair] = units;
        }

        return units;
    }

    private int FontKerningUnits(int first, int second) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(m_Info, GlyphIndex(first), GlyphIndex(second));

    private const int Ascii = 128;

    private const int MaxCachedPairs = 1 << 16;

    /// <summary>The glyph the font maps the character to; 0 (the missing glyph) also for an index the font
    /// does not have, which the rasteriser would read outside the glyph tables.</summary>
    private int GlyphIndex(int codepoint)
    {
        int index = StbTrueType.stbtt_FindGlyphIndex(m_Info, codepoint);
        return index > 0 && index < m_Info.numGlyphs ? index : 0;
    }

    public override bool TryGetGlyph(int codepoint, int size, out Glyph glyph)
    {
        size = Math.Max(1, size);
        bool ascii = (uint)codepoint < Ascii;
        if (ascii && size == m_AsciiSize && m_AsciiKnown[codepoint])
        {
            glyph = m_AsciiGlyphs[codepoint];
            return true;
        }

        long key = ((long)size << 32) | (uint)codepoint;
        if (m_Glyphs.TryGetValue(key, out glyph))
        {
            if (ascii)
            {
                RememberAscii(codepoint, size, glyph);
            }

            return true;
        }

        int index = GlyphIndex(codepoint);
        if (codepoint != ' ' && codepoint != '\n' && index == 0)
        {
            glyph = default;
            return false;
        }

        glyph = Rasterize(key, codepoint, index, size);
        return true;
    }

    private void RememberAscii(int codepoint, int size, in Glyph glyph)
    {
        if (size != m_AsciiSize)
        {
            Array.Clear(m_AsciiKnown);
            m_AsciiSize = size;
        }

        m_AsciiGlyphs[codepoint] = glyph;
        m_AsciiKnown[codepoint] = true;
    }

    private float Scale(int size)
    {
        if (size != m_ScaleSize)
        {
            m_Scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(m_Info, Math.Max(1, size));
            m_ScaleSize = size;
        }

        return m_Scale;
    }

    private unsafe Glyph Rasterize(long key, int codepoint, int index, int size)
    {
        float scale = Scale(size);
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphHMetrics(m_Info, index, &advance, &bearing);
        StbTrueType.stbtt_GetGlyphBitmapBox(m_Info, index, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        var glyph = new Glyph(0, 0, 0, 0, advance * scale, default, default);

        // A picture larger than the largest texture (a huge size from markup, say) keeps its advance
        // but is not drawn: making it would cost its whole bitmap and then empty the texture for nothing.
        if (w > 0 && h > 0 && codepoint != ' ' && m_Atlas.CanHold(w, h))
        {
            if (m_Coverage.Length < w * h)
            {
                m_Coverage = new byte[w * h * 2];
            }

            fixed (byte* p = m_Coverage)
            {
                StbTrueType.stbtt_MakeGlyphBitmap(m_Info, p, w, h, w, scale, scale, index);
            }

            var placed = m_Atlas.Reserve(w, h, out int ax, out int ay);
            if (ax >= 0)
            {
                m_Atlas.Write(ax, ay, w, h, m_Coverage.AsSpan(0, w * h));
                m_Placed[key] = (ax, ay, w, h);
                var (uvMin, uvMax) = m_Atlas.Uv(ax, ay, w, h);
                glyph = new Glyph(x0, -y1, x1, -y0, advance * scale, uvMin, uvMax);
            }

            if (placed != GlyphAtlas.Placed.Fitted)
            {
                AfterRebuild(placed, key);
            }
        }

        m_Glyphs[key] = glyph;
        return glyph;
    }

    private void AfterRebuild(GlyphAtlas.Placed how, long keep)
    {
        // Glyphs moved or left the texture: the ASCII ones are looked up again.
        Array.Clear(m_AsciiKnown);

        if (how == GlyphAtlas.Placed.Cleared)
        {
            // The other glyphs are gone from the texture: they are rasterised again on next use.
            var kept = m_Placed.TryGetValue(keep, out var k) ? k : default;
            m_Glyphs.Clear();
            m_Placed.Clear();
            m_Placed[keep] = kept;
        }
        else
        {
            foreach (var (key, r) in m_Placed)
            {
                if (m_Glyphs.TryGetValue(key, out var g))
                {
                    var (uvMin, uvMax) = m_Atlas.Uv(r.X, r.Y, r.W, r.H);
                    m_Glyphs[key] = g with { UvMin = uvMin, UvMax = uvMax };
                }
            }
        }

        RaiseTextureRebuilt();
    }
}
