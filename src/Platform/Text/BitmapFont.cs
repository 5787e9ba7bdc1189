using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>
/// A font drawn from a prepared texture: each character has a pixel rectangle of the texture and
/// its own metrics at the font's one size; other sizes scale them.
/// </summary>
public sealed class BitmapFont : Font
{
    private readonly Dictionary<int, Glyph> m_Glyphs = new();
    private readonly ImageTexture m_Texture;
    private readonly float m_LineHeight, m_Ascent;

    public BitmapFont(string name, ImageTexture texture, int fontSize, float lineHeight, float ascent) : base(name)
    {
        m_Texture = texture;
        FontSize = Math.Max(1, fontSize);
        m_LineHeight = lineHeight;
        m_Ascent = ascent;
    }

    public override bool IsDynamic => false;

    public override int FontSize { get; }

    public override ImageTexture Texture => m_Texture;

    /// <summary>Adds a character: its rectangle in the texture (origin top left), the offset of that
    /// rectangle's top left from the pen on the baseline (y up) and the advance, in pixels.</summary>
    public void AddCharacter(int codepoint, RectF rect, float offsetX, float offsetY, float advance)
    {
        float tw = Math.Max(1, m_Texture.Width), th = Math.Max(1, m_Texture.Height);
        m_Glyphs[codepoint] = new Glyph(offsetX, offsetY - rect.Height, offsetX + rect.Width, offsetY, advance,
            new System.Numerics.Vector2(rect.X / tw, rect.Y / th), new System.Numerics.Vector2(rect.XMax / tw, rect.YMax / th));
    }

    public override float LineHeight(int size) => m_LineHeight * size / FontSize;

    public override float Ascent(int size) => m_Ascent * size / FontSize;

    public override bool TryGetGlyph(int codepoint, int size, out Glyph glyph)
    {
        if (!m_Glyphs.TryGetValue(codepoint, out glyph))
        {
            return false;
        }

        if (size != FontSize && size > 0)
        {
            float s = (float)size / FontSize;
            glyph = glyph with { MinX = glyph.MinX * s, MinY = glyph.MinY * s, MaxX = glyph.MaxX * s, MaxY = glyph.MaxY * s, Advance = glyph.Advance * s };
        }

        return true;
    }
}
