using System.Runtime.CompilerServices;

namespace Zantor.Platform.Text;

/// <summary>The text side of loaded font assets: one dynamic font per asset.</summary>
public static class ContentFonts
{
    private static readonly ConditionalWeakTable<Content.Font, Font> s_fonts = new();

    /// <returns>The font, or null (reported once by the loader) when the asset's bytes are not a font.</returns>
    public static Font? ForText(this Content.Font font)
    {
        if (s_fonts.TryGetValue(font, out var known))
        {
            return known;
        }

        var made = TrueTypeFont.Load(font.Name, font.Data);
        if (made != null)
        {
            s_fonts.AddOrUpdate(font, made);
        }

        return made;
    }
}
