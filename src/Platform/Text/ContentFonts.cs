using System.Runtime.CompilerServices;

namespace Zantor.Platform.Text;

/// <summary>The text side of loaded font assets: one dynamic font per asset.</summary>
public static class ContentFonts
{
    // A failed asset is remembered too (as null), so its error is logged once, not at every use.
    private static readonly ConditionalWeakTable<Content.FontAsset, StrongBox<Font?>> s_Fonts = new();

    /// <returns>The font, or null (with one ERROR line naming it, at the first call) when the asset's
    /// bytes are not a font.</returns>
    public static Font? ForText(this Content.FontAsset font) =>
        s_Fonts.GetValue(font, static f => new StrongBox<Font?>(TrueTypeFont.Load(f.Name, f.Data))).Value;
}
