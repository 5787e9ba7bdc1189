using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>
/// Packs glyph bitmaps into one texture in shelves (rows of the height of their tallest glyph).
/// The texture starts small and doubles when full; beyond the largest size the atlas empties and
/// starts over. Both count as a rebuild: the caller must refresh every glyph's coordinates.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int Padding = 1;
    private readonly int m_MaxSize;
    private int m_ShelfX, m_ShelfY, m_ShelfHeight;

    public GlyphAtlas(string name, int initialSize = 256, int maxSize = 2048)
    {
        m_MaxSize = maxSize;
        Texture = new ImageTexture(name, initialSize, initialSize);
        ClearToWhite(Texture.Pixels);
        Texture.Apply();
    }

    public ImageTexture Texture { get; }

    /// <summary>Whether a w × h bitmap can ever be placed (in the largest texture).</summary>
    public bool CanHold(int w, int h) => w + Padding <= m_MaxSize && h + Padding <= m_MaxSize;

    public enum Placed
    {
        Fitted,
        Grown,
        Cleared,
    }

    /// <summary>Finds room for a w × h bitmap; grows or clears the texture when it must.</summary>
    public Placed Reserve(int w, int h, out int x, out int y)
    {
        var result = Placed.Fitted;
        while (!TryReserve(w, h, out x, out y))
        {
            if (Texture.Width < m_MaxSize)
            {
                Grow();
                result = result == Placed.Cleared ? Placed.Cleared : Placed.Grown;
            }
            else if (m_ShelfX == 0 && m_ShelfY == 0)
            {
                // Never fits; what was grown or cleared on the way must still be reported.
                x = y = -1;
                return result;
            }
            else
            {
                m_ShelfX = m_ShelfY = m_ShelfHeight = 0;
                ClearToWhite(Texture.Pixels);
                result = Placed.Cleared;
            }
        }

        return result;
    }

    /// <summary>Writes 8-bit coverage into the alpha of the reserved rectangle.</summary>
    public void Write(int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        var pixels = Texture.Pixels;
        for (int row = 0; row < h; row++)
        {
            int d = ((y + row) * Texture.Width + x) * 4 + 3;
            for (int col = 0; col < w; col++, d += 4)
            {
                pixels[d] = coverage[row * w + col];
            }
        }

        Texture.Apply();
    }

    public (Vector2 Min, Vector2 Max) Uv(int x, int y, int w, int h) =>
        (new Vector2((float)x / Texture.Width, (float)y / Texture.Height),
         new Vector2((float)(x + w) / Texture.Width, (float)(y + h) / Texture.Height));

    private bool TryReserve(int w, int h, out int x, out int y)
    {
        int pw = w + Padding, ph = h + Padding;
        if (m_ShelfX + pw > Texture.Width)
        {
            m_ShelfY += m_ShelfHeight;
            m_ShelfX = 0;
            m_ShelfHeight = 0;
        }

        if (pw > Texture.Width || m_ShelfY + ph > Texture.Height)
        {
            x = y = -1;
            return false;
        }

        x = m_ShelfX;
        y = m_ShelfY;
        m_ShelfX += pw;
        m_ShelfHeight = Math.Max(m_ShelfHeight, ph);
        return true;
    }

    private void Grow()
    {
        int oldW = Texture.Width, oldH = Texture.Height;
        var old = Texture.Pixels;
        Texture.Resize(oldW * 2, oldH * 2);
        ClearToWhite(Texture.Pixels);
        for (int row = 0; row < oldH; row++)
        {
            Array.Copy(old, row * oldW * 4, Texture.Pixels, row * Texture.Width * 4, oldW * 4);
        }

        // Glyphs that sat on the old right edge stay; new shelves start below the old area so no
        // shelf straddles the boundary.
        m_ShelfY += m_ShelfHeight;
        m_ShelfX = 0;
        m_ShelfHeight = 0;
        Texture.Apply();
    }

    private static void ClearToWhite(byte[] pixels)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
            pixels[i + 3] = 0;
        }
    }
}
