/*
 * Problem runs a new Checker over one byte array and turns the first broken rule into a message,
 * or returns null. Run first bounds the table directory, which Table then indexes directly, and
 * reads the glyph count before the metrics and glyph checks that use it. Every other field is read
 * through U8, U16, S16 or U32, which call Need, so a bad offset ends in BadFontException rather
 * than an index error. Offsets are longs from the start of the data, and the counters, the height
 * table and the flag buffer belong to a single run.
 */
namespace Zantor.Platform.Text;

/// <summary>
/// Checks font data before the rasteriser reads it. The rasteriser follows the font's own offsets and
/// counts through raw pointers without bounds checks, so a damaged font (fonts come in bundles) would
/// read outside its data and kill the process, or recurse through a composite glyph that contains
/// itself until the stack overflows. Each structure it reads is checked here as it reads it: the table
/// directory, head, hhea, maxp, hmtx, the Unicode cmap subtable it picks, kern, the pair-adjustment
/// lookups of GPOS, and for TrueType outlines loca and every glyph. Glyph indices that the cmap gives
/// are checked by the caller against the glyph count. Work is bounded, since the rasteriser repeats it.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>
    /// Counted in steps from the outermost glyph: 32 nested steps pass, a 33rd is refused.
    /// </summary>
    private const int MaxComponentDepth = 32;
    /// <summary>
    /// A sum over all glyphs, 33,554,432 points. Many glyphs may point at the same bytes, so the
    /// file's size alone does not limit the work.
    /// </summary>
    private const long MaxOutlinePoints = 1L << 25;
    /// <summary>
    /// Counts visits, not distinct subtables: lookups may share offsets, so a small file can name
    /// the same subtable again and again.
    /// </summary>
    private const long MaxPairSubtables = 1L << 20;

    /// <summary>Null when the rasteriser can read the font, else what is wrong with it.</summary>
    public static string? Problem(byte[] data)
    {
        try
        {
            new Checker(data).Run();
            return null;
        }
        catch (BadFontException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The message completes a sentence begun by the caller ("cannot be read: ..."), so it starts
    /// in lower case and does not name the font.
    /// </summary>
    private sealed class BadFontException(string message) : Exception(message);

    private sealed class Checker(byte[] data)
    {
        private int m_NumGlyphs;
        private int m_LocFormat;
        /// <summary>
        /// Absolute offsets, as is m_Glyf; 0 means the font has no such table.
        /// </summary>
        private long m_Loca;
        private long m_Glyf;
        private long m_Points;
        private long m_PairSubtables;
        /// <summary>
        /// Remembers each glyph's result so that shared components are measured once; Height
        /// explains the values.
        /// </summary>
        private int[] m_Heights = [];
        /// <summary>
        /// Scratch space for one simple glyph's flags, reused and grown by CheckSimple.
        /// </summary>
        private byte[] m_Flags = new byte[256];

        public void Run()
        {
            int numTables = U16(4);
            // Must come before the first call of Table, which reads the records without a check of
            // its own. Ten tables need 160 bytes from offset 12.
            Need(12, 16L * numTables, "the table directory");
            long cmap = Table("cmap"), head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx");
            long maxp = Table("maxp");
            m_Glyf = Table("glyf");
            m_Loca = Table("loca");
            // The rasteriser refuses these itself; nothing more of such a font is read.
            if (cmap == 0 || head == 0 || hhea == 0 || hmtx == 0 || (m_Glyf != 0 && m_Loca == 0)) return;
            if (maxp == 0) throw new BadFontException("it has no maxp table");
            // These fixed sizes cover the header fields read later at head + 50, hhea + 34 and
            // maxp + 4.
            Need(head, 54, "the head table");
            Need(hhea, 36, "the hhea table");
            Need(maxp, 6, "the maxp table");
            m_NumGlyphs = U16(maxp + 4);
            CheckMetrics(hhea, hmtx);
            CheckCmap(cmap);
            long kern = Table("kern");
            if (kern != 0) CheckKern(kern);
            long gpos = Table("GPOS");
            if (gpos != 0) CheckGpos(gpos);
            // Without a glyf table there are no TrueType outlines to walk, and loca is not looked
            // at.
            if (m_Glyf != 0) CheckGlyphs(head);
        }

        // ---- reading ----

        private void Need(long offset, long count, string what)
        {
            // Subtracting from the length avoids adding two large values. In 100 bytes, offset 96
            // with count 4 passes and 97 fails; a count above the length makes the right side
            // negative, so every offset fails.
            if (offset < 0 || count < 0 || offset > data.Length - count)
                throw new BadFontException($"{what} lies outside the data");
        }

        private int U8(long offset)
        {
            Need(offset, 1, "a field");
            return data[offset];
        }

        private int U16(long offset)
        {
            Need(offset, 2, "a field");
            return data[offset] << 8 | data[offset + 1];
        }

        private int S16(long offset) => (short)U16(offset);

        private long U32(long offset)
        {
            Need(offset, 4, "a field");
            // A first byte of 0x80 or more makes the int negative; the cast to uint restores 0 to
            // 4,294,967,295 before it widens to long.
            return (uint)(data[offset] << 24 | data[offset + 1] << 16 | data[offset + 2] << 8 | data[offset + 3]);
        }

        /// <summary>The offset of the first table of that tag, 0 when there is none, as the rasteriser finds it.</summary>
        private long Table(string tag)
        {
            int count = U16(4);
            for (int i = 0; i < count; i++)
            {
                long record = 12 + 16L * i;
                // The offset returned from a matching record is not yet checked against the data;
                // that is left to the caller's Need or field reads.
                if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
                    return U32(record + 8);
            }
            return 0;
        }

        // ---- tables ----

        private void CheckMetrics(long hhea, long hmtx)
        {
            int numLong = U16(hhea + 34);
            if (m_NumGlyphs == 0) return;
            if (numLong == 0) throw new BadFontException("the hhea table gives no horizontal metrics");
            // Glyphs past the long metrics have only a 2-byte bearing: 10 glyphs with 4 long
            // metrics take 4 × 4 + 2 × 6 = 28 bytes.
            long size = numLong >= m_NumGlyphs ? 4L * m_NumGlyphs : 4L * numLong + 2L * (m_NumGlyphs - numLong);
            Need(hmtx, size, "the hmtx table");
        }

        /// <summary>The subtable the rasteriser picks (the last Unicode one), read as its lookup reads it.</summary>
        private void CheckCmap(long cmap)
        {
            int count = U16(cmap + 2);
            Need(cmap + 4, 8L * count, "the cmap encoding records");
            long map = 0;
            for (int i = 0; i < count; i++)
            {
                long record = cmap + 4 + 8L * i;
                int platform = U16(record), encoding = U16(record + 2);
                // No break here: a later match replaces an earlier one, which is what makes the
                // last one win.
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) map = cmap + U32(record + 4);
            }
            if (map == 0) return;
            switch (U16(map))
            {
                case 0:
                    int bytes = U16(map + 2);
                    // The stored length includes the 6-byte header, so 262 leaves 256 bytes of
                    // glyph indices.
                    if (bytes > 6) Need(map + 6, bytes - 6, "the cmap byte table");
                    break;
                case 6:
                    Need(map + 10, 2L * U16(map + 8), "the cmap trimmed table");
                    break;
                case 4:
                    CheckSegments(map);
                    break;
                case 12:
                case 13:
                    // The count is a full 32-bit value; the product is computed as a long and
                    // cannot wrap.
                    Need(map + 16, 12 * U32(map + 12), "the cmap groups");
                    break;
            }
        }

        private void CheckSegments(long map)
        {
            // The header stores this count and the search fields doubled, as byte sizes; halving
            // gives entries.
            int segments = U16(map + 6) >> 1;
            int range = U16(map + 8) >> 1;
            int selector = U16(map + 10);
            int shift = U16(map + 12) >> 1;
            long endCount = map + 14;
            // The binary search trusts the header's search fields: follow its furthest path.
            U16(endCount + shift * 2L);
            // Starts one entry before the shifted position, as the search does. With range 8,
            // selector 3 and shift 0 the steps are 4, 2 and 1 entries, so search ends at endCount
            // + 12 and furthest is 7, the last of eight segments.
            long search = endCount + shift * 2L - 2;
            for (int k = selector; k > 0; k--)
            {
                range >>= 1;
                // Read only for its bounds check; the value is dropped, and the walk always takes
                // the right half.
                U16(search + range * 2L);
                search += range * 2L;
            }
            long furthest = (search + 2 - endCount) >> 1;
            for (long item = 0; item <= furthest; item++)
            {
                // The four arrays follow one another, with 2 padding bytes after the end codes:
                // ends, starts, deltas, range offsets.
                long rangeOffsetAt = map + 14 + segments * 6L + 2 + 2L * item;
                int start = U16(map + 14 + segments * 2L + 2 + 2L * item);
                int end = U16(endCount + 2L * item);
                U16(map + 14 + segments * 4L + 2 + 2L * item);
                int rangeOffset = U16(rangeOffsetAt);
                // The range offset counts from its own position. Codes 65 to 90 need 2 × 25 + 2 =
                // 52 bytes; an offset of 0 uses the delta alone, and a start above the end holds
                // no codes.
                if (rangeOffset != 0 && start <= end) Need(rangeOffsetAt + rangeOffset, 2L * (end - start) + 2, "a cmap glyph range");
            }
        }

        private void CheckKern(long kern)
        {
            Need(kern, 12, "the kern table");
            // Looks at the first subtable only, and only when its flag word is exactly 1; the
            // pairs of any other are not checked.
            if (U16(kern + 2) < 1 || U16(kern + 8) != 1) return;
            Need(kern + 18, 6L * U16(kern + 10), "the kern pairs");
        }

        private void CheckGpos(long gpos)
        {
            if (U16(gpos) != 1 || U16(gpos + 2) != 0) return;
            long lookups = gpos + U16(gpos + 8);
            int count = U16(lookups);
            for (int i = 0; i < count; i++)
            {
                // Offsets nest: a lookup's counts from the lookup list, a subtable's from its
                // lookup.
                long lookup = lookups + U16(lookups + 2 + 2L * i);
                int type = U16(lookup);
                int subtables = U16(lookup + 4);
                if (type != 2) continue;
                for (int s = 0; s < subtables; s++)
                {
                    // Every kerning query walks all of them again.
                    if (++m_PairSubtables > MaxPairSubtables) throw new BadFontException("GPOS has too many pair subtables");
                    CheckPairSubtable(lookup + U16(lookup + 6 + 2L * s));
                }
            }
        }

        private void CheckPairSubtable(long table)
        {
            int format = U16(table);
            long maxCoverage = CoverageMax(table + U16(table + 2));
            // No glyph is covered, so no lookup gets past the coverage table.
            if (maxCoverage < 0) return;
            if (format == 1)
            {
                // Only a first value of format 4 and an empty second one are followed, which makes
                // each pair record 4 bytes: the second glyph and one value.
                if (U16(table + 4) != 4 || U16(table + 6) != 0) return;
                int pairSets = U16(table + 8);
                // Sized by the coverage, not by pairSets, since the coverage index selects the
                // entry; a largest index of 9 needs 20 bytes.
                Need(table + 10, 2 * (maxCoverage + 1), "the GPOS pair sets");
                for (long index = 0; index <= maxCoverage && index < pairSets; index++)
                {
                    long pairs = table + U16(table + 10 + 2 * index);
                    Need(pairs + 2, 4L * U16(pairs), "a GPOS pair set");
                }
            }
            else if (format == 2)
            {
                if (U16(table + 4) != 4 || U16(table + 6) != 0) return;
                CheckClassDef(table + U16(table + 8));
                CheckClassDef(table + U16(table + 10));
                // The leading 2L makes the whole product a long; two counts of 65,535 would
                // overflow an int.
                Need(table + 16, 2L * U16(table + 12) * U16(table + 14), "the GPOS class records");
            }
        }

        /// <summary>The largest coverage index the table can give, -1 when it gives none.</summary>
        private long CoverageMax(long coverage)
        {
            int format = U16(coverage);
            if (format is not (1 or 2)) return -1;
            int count = U16(coverage + 2);
            if (format == 1)
            {
                Need(coverage + 4, 2L * count, "a GPOS coverage table");
                // In a plain glyph list the index is the position, so an empty list gives -1, the
                // same as no coverage.
                return count - 1;
            }
            Need(coverage + 4, 6L * count, "a GPOS coverage table");
            long max = -1;
            for (int i = 0; i < count; i++)
            {
                long record = coverage + 4 + 6L * i;
                int start = U16(record), end = U16(record + 2);
                // A range gives its start index plus the distance into it: glyphs 20 to 29 from
                // index 5 reach 14. Reversed ranges match nothing and are skipped.
                if (end >= start) max = Math.Max(max, U16(record + 4) + (long)(end - start));
            }
            return max;
        }

        private void CheckClassDef(long classDef)
        {
            int format = U16(classDef);
            if (format == 1) Need(classDef + 6, 2L * U16(classDef + 4), "a GPOS class table");
            else if (format == 2) Need(classDef + 4, 6L * U16(classDef + 2), "a GPOS class table");
        }

        // ---- outlines ----

        private void CheckGlyphs(long head)
        {
            m_LocFormat = U16(head + 50);
            if (m_LocFormat > 1) throw new BadFontException($"the loca format {m_LocFormat} is unknown");
            // One entry more than there are glyphs, because a glyph ends where the next begins.
            // GlyphStart relies on this check: 100 glyphs need 202 or 404 bytes.
            Need(m_Loca, (m_LocFormat == 0 ? 2L : 4L) * (m_NumGlyphs + 1L), "the loca table");
            m_Heights = new int[m_NumGlyphs];
            for (int glyph = 0; glyph < m_NumGlyphs; glyph++) Height(glyph, 0);
        }

        /// <summary>The start of a glyph's data, -1 for an empty glyph, as the rasteriser finds it.</summary>
        private long GlyphStart(int glyph)
        {
            long g1, g2;
            if (m_LocFormat == 0)
            {
                // The short format stores half the offset, hence the doubling.
                g1 = m_Glyf + U16(m_Loca + glyph * 2L) * 2L;
                g2 = m_Glyf + U16(m_Loca + glyph * 2L + 2) * 2L;
            }
            else
            {
                g1 = m_Glyf + U32(m_Loca + glyph * 4L);
                g2 = m_Glyf + U32(m_Loca + glyph * 4L + 4);
            }
            return g1 == g2 ? -1 : g1;
        }

        /// <summary>How deep the glyph's composite nesting goes: 0 for a simple glyph. States: 0 unseen,
        /// -1 being read (seen again, the glyph contains itself), else the height plus one.</summary>
        private int Height(int glyph, int depth)
        {
            int state = m_Heights[glyph];
            // A finished glyph returns before the depth test, so the sum of depth and height is
            // tested below.
            if (state > 0) return state - 1;
            if (state < 0) throw new BadFontException($"glyph {glyph} contains itself");
            if (depth > MaxComponentDepth) throw new BadFontException($"composite glyphs are nested deeper than {MaxComponentDepth}");
            // Must be set before the components are read, or a cycle would not be noticed until
            // the depth limit.
            m_Heights[glyph] = -1;
            int height = 0;
            long g = GlyphStart(glyph);
            if (g >= 0)
            {
                Need(g, 10, $"glyph {glyph}");
                int contours = S16(g);
                if (contours > 0) CheckSimple(g, contours, glyph);
                else if (contours < 0) height = CheckComposite(g, glyph, depth);
            }
            // Catches chains joined from parts measured earlier: at depth 12, a component already
            // known to have height 20 gives height 21, and 12 + 21 = 33 is refused.
            if (depth + height > MaxComponentDepth) throw new BadFontException($"composite glyphs are nested deeper than {MaxComponentDepth}");
            m_Heights[glyph] = height + 1;
            return height;
        }

        private void CheckSimple(long g, int contours, int glyph)
        {
            long endPoints = g + 10;
            int instructions = U16(endPoints + contours * 2L);
            long p = endPoints + contours * 2L + 2 + instructions;
            // The last contour's end point is the highest point index, so 7 there means 8 points.
            int points = 1 + U16(endPoints + contours * 2L - 2);
            // Added and tested before the buffer grows and the loops run, so the limit bounds
            // both.
            m_Points += points;
            if (m_Points > MaxOutlinePoints) throw new BadFontException("the outlines have too many points");
            if (m_Flags.Length < points) m_Flags = new byte[Math.Max(points, m_Flags.Length * 2)];
            var flags = m_Flags.AsSpan(0, points);
            int flag = 0, repeat = 0;
            for (int i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flag = U8(p++);
                    // The repeat byte counts further points with the same flag: a 3 makes one flag
                    // serve 4 points. A repeat running past the last point is cut off by the loop.
                    if ((flag & 8) != 0) repeat = U8(p++);
                }
                else
                {
                    repeat--;
                }
                flags[i] = (byte)flag;
            }
            // All x coordinates come before all y, so the flags are walked twice. A coordinate
            // takes 1 byte if its short bit is set, none if only its "same" bit is set, else 2.
            // Only sizes are added here; the Need below covers the bytes.
            foreach (byte f in flags) p += (f & 2) != 0 ? 1 : (f & 16) == 0 ? 2 : 0;
            foreach (byte f in flags) p += (f & 4) != 0 ? 1 : (f & 32) == 0 ? 2 : 0;
            Need(g, p - g, $"glyph {glyph}");
        }

        private int CheckComposite(long g, int glyph, int depth)
        {
            long p = g + 10;
            int height = 0;
            bool more = true;
            while (more)
            {
                int flags = S16(p);
                int component = S16(p + 2);
                p += 4;
                // Each component record varies in length with its flags: two arguments as words or
                // bytes, then a transform of 2, 4 or 8 bytes or none.
                if ((flags & 2) != 0) p += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) p += 2;
                else if ((flags & 64) != 0) p += 4;
                else if ((flags & 128) != 0) p += 8;
                Need(g, p - g, $"glyph {glyph}");
                // A negative index passes the rasteriser's range check and is read before its table.
                if (component < 0) throw new BadFontException($"glyph {glyph} names the glyph {component}");
                // An index at or past the glyph count is not followed and adds no height.
                if (component < m_NumGlyphs) height = Math.Max(height, 1 + Height(component, depth + 1));
                // The loop ends even if this bit is set throughout: each round moves p by at least
                // 4, so the reads reach the end of the data and throw.
                more = (flags & 32) != 0;
            }
            return height;
        }
    }
}
