using Zantor.Platform.Rendering;
using Zantor.Platform.Text;

namespace Zantor.Client.Tests.UI;

/// <summary>The fonts the widget tests lay text out with.</summary>
internal static class WidgetFonts
{
    private const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly Lazy<TrueTypeFont> s_DejaVu = new(() => TrueTypeFont.LoadFile(DejaVuPath)
        ?? throw new InvalidOperationException("fonts-dejavu-core is not installed: " + DejaVuPath));

    /// <summary>Debian's DejaVu Sans (fonts-dejavu-core), a dynamic font.</summary>
    public static TrueTypeFont DejaVu => s_DejaVu.Value;

    /// <summary>A bitmap font of size 16 with the ten digits, each 8 by 16 pixels and 9 wide.</summary>
    public static BitmapFont Digits()
    {
        var font = new BitmapFont("digits", new ImageTexture("digits", 128, 16), fontSize: 16, lineHeight: 18, ascent: 14);
        for (int d = 0; d < 10; d++)
        {
            font.AddCharacter('0' + d, new RectF(d * 8, 0, 8, 16), 0, 14, 9);
        }

        return font;
    }
}
