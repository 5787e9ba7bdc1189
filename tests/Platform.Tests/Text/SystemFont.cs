using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Text;

/// <summary>The real font the tests measure with (Debian's fonts-dejavu-core).</summary>
internal static class SystemFont
{
    public const string Path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly Lazy<TrueTypeFont> s_font = new(() => TrueTypeFont.LoadFile(Path)
        ?? throw new InvalidOperationException("fonts-dejavu-core is not installed: " + Path));

    public static TrueTypeFont Font => s_font.Value;

    /// <summary>A fresh font of its own, for tests that watch the glyph texture.</summary>
    public static TrueTypeFont Fresh() => TrueTypeFont.Load("DejaVuSans", File.ReadAllBytes(Path))!;
}
