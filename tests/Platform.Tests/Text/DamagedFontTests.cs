/*
 * Corrupts a real system font in memory in one chosen way, then checks that loading it returns
 * null and logs exactly one error. A damage is picked by its name, which Damage turns into an edit
 * of big-endian fields found through the font's table directory. A control test loads the same
 * font unharmed, so a loader that refused everything would fail too. Font bytes are read afresh
 * for each case, because Damage edits the array in place.
 */
using System.Buffers.Binary;
using StbTrueTypeSharp;
using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Text;

/// <summary>
/// Fonts come in bundles. The rasteriser follows a font's offsets unchecked, so each damage below used
/// to read far outside the data (or recurse without end) and kill the process; now the font is refused
/// with one error line naming it.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public class DamagedFontTests
{
    /// <summary>
    /// Close to 2 GB yet still positive as a signed 32-bit number, so it lies past the font's end
    /// whether read as signed or unsigned.
    /// </summary>
    private const int FarAway = 0x7FFF0000;

    public static TheoryData<string> Damages => new()
    {
        "truncated", "head beyond the end", "cmap subtable beyond the end", "glyph beyond the end",
        "composite contains itself", "composite names a negative glyph",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFontIsRefusedWithOneErrorLine(string damage)
    {
        byte[] font = Damage(File.ReadAllBytes(SystemFont.Path), damage);
        using var log = new LogCapture();

        Assert.Null(TrueTypeFont.Load("damaged_font", font));

        string error = Assert.Single(log.Errors);
        Assert.Contains("damaged_font", error);
    }

    [Fact]
    public void IntactFontStillLoadsAndDraws()
    {
        using var log = new LogCapture();
        var font = TrueTypeFont.Load("intact", File.ReadAllBytes(SystemFont.Path));

        Assert.NotNull(font);
        Assert.True(font.TryGetGlyph('A', 24, out var glyph));
        Assert.True(glyph.Advance > 0);
        Assert.NotEqual(0f, font.Kerning('A', 'V', 24));
        Assert.Empty(log.Errors);
    }

    private static byte[] Damage(byte[] font, string damage)
    {
        switch (damage)
        {
            case "truncated":
                return font[..(font.Length / 3)];
            case "head beyond the end":
                // A directory record holds tag, checksum, offset and length at four bytes each, so
                // the table's offset is at +8.
                SetU32(font, Record(font, "head") + 8, FarAway);
                break;
            case "cmap subtable beyond the end":
                long cmap = TableOf(font, "cmap");
                // Changes the subtable offset in each encoding record, so the damage is met
                // whichever one the loader picks.
                for (int i = 0; i < U16(font, cmap + 2); i++)
                    SetU32(font, cmap + 4 + 8 * i + 4, FarAway);
                break;
            case "glyph beyond the end":
                // DejaVu Sans has long loca offsets.
                SetU32(font, TableOf(font, "loca") + 4L * GlyphOf(font, 'A'), FarAway);
                break;
            case "composite contains itself":
            case "composite names a negative glyph":
                var (glyph, at) = FirstComposite(font);
                // A glyph naming itself would be followed in circles; -2 is 0xFFFE when read as
                // unsigned.
                int component = damage == "composite contains itself" ? glyph : -2;
                // Ten bytes of glyph header and two of component flags come before the component's
                // glyph index.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan((int)at + 12), (short)component);
                break;
        }
        return font;
    }

    /// <summary>
    /// Directory records of 16 bytes follow a 12-byte header, so the third starts at 12 + 16 * 2 =
    /// 44.
    /// </summary>
    private static long Record(byte[] font, string tag)
    {
        for (int i = 0; i < U16(font, 4); i++)
        {
            long record = 12 + 16L * i;
            if (font.AsSpan((int)record, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag))) return record;
        }
        throw new InvalidOperationException("no table " + tag);
    }

    private static long TableOf(byte[] font, string tag) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan((int)Record(font, tag) + 8));

    private static int U16(byte[] font, long at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan((int)at));

    private static void SetU32(byte[] font, long at, int value) => BinaryPrimitives.WriteInt32BigEndian(font.AsSpan((int)at), value);

    private static int GlyphOf(byte[] font, int codepoint) =>
        StbTrueType.stbtt_FindGlyphIndex(StbTrueType.CreateFont(font, 0)!, codepoint);

    /// <summary>The first glyph made of other glyphs, and where its data starts.</summary>
    private static (int Glyph, long At) FirstComposite(byte[] font)
    {
        long loca = TableOf(font, "loca"), glyf = TableOf(font, "glyf");
        int count = U16(font, TableOf(font, "maxp") + 4);
        for (int g = 0; g < count; g++)
        {
            long start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan((int)(loca + 4L * g)));
            long end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan((int)(loca + 4L * g + 4)));
            // Equal offsets mean a glyph without data, whose header must not be read; a negative
            // contour count marks a composite.
            if (end > start && (short)U16(font, glyf + start) < 0) return (g, glyf + start);
        }
        throw new InvalidOperationException("the font has no composite glyph");
    }
}
