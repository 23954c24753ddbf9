/*
 * Turns a font's cmap table into a code point to glyph lookup. Read ranks the encoding records,
 * has the reader for the winning format fill a list of ranges, then sorts the list and trims
 * overlaps before the constructor builds the map. Each range carries a flag saying which of two
 * ways its glyph is computed, so Search treats both formats alike. Nothing changes after
 * construction, and damaged tables throw while loading, through FontTables.
 */
namespace Engine.Text;

/// <summary>
/// Code point to glyph index, from a cmap subtable of format 4 (the basic plane) or 12 (all planes). Kept as sorted
/// ranges searched by halving, with a table for the first 256 code points where most text lives.
/// </summary>
internal sealed class CharacterMap
{
    /// <summary>
    /// Ascending by Start and without overlaps, which Read establishes and the halving in Search
    /// depends on.
    /// </summary>
    private readonly Range[] ranges;
    private readonly ushort[] latin = new ushort[256];

    private CharacterMap(Range[] ranges, int glyphCount)
    {
        this.ranges = ranges;
        GlyphCount = glyphCount;
        // Search reads both ranges and GlyphCount, so this loop has to come after the two
        // assignments. The cast loses nothing, because results stay below GlyphCount, which comes
        // from a 16-bit field.
        for (int c = 0; c < latin.Length; c++)
        {
            latin[c] = (ushort)Search(c);
        }
    }

    public int GlyphCount { get; }

    /// <summary>The glyph of <paramref name="codepoint"/>, or 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint) => (uint)codepoint < (uint)latin.Length ? latin[codepoint] : Search(codepoint);

    private int Search(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            ref readonly var r = ref ranges[mid];
            if (codepoint < r.Start)
            {
                hi = mid - 1;
            }
            else if (codepoint > r.End)
            {
                lo = mid + 1;
            }
            else
            {
                // Format 4 adds its delta to the code point itself: U+0041 (65) with delta -29
                // gives 36, and the mask wraps negative sums back into 16 bits. The other kind
                // counts from the start of the range, so glyph 100 at U+0041 gives 102 for U+0043.
                int g = r.Format4 ? (codepoint + r.Glyph) & 0xFFFF : r.Glyph + (codepoint - r.Start);
                // A glyph past the end of the font becomes 0, which keeps the result a valid index
                // into FontTables.Advances.
                return g < GlyphCount ? g : 0;
            }
        }
        return 0;
    }

    public static CharacterMap Read(FontTables t, (int Offset, int Length) cmap)
    {
        t.Require("cmap", cmap, cmap.Offset, 4, "the header");
        int count = t.U16(cmap.Offset + 2);
        t.Require("cmap", cmap, cmap.Offset + 4, count * 8L, $"{count} encoding records");
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap.Offset + 4 + (i * 8);
            int platform = t.U16(rec), encoding = t.U16(rec + 2);
            // Held as a long because the stored offset is unsigned 32-bit and could overflow an
            // int. The check on the next line proves it lies in the table before it is cast.
            long sub = cmap.Offset + (long)t.U32(rec + 4);
            t.Require("cmap", cmap, sub, 2, $"subtable {platform}/{encoding}");
            int format = t.U16((int)sub);
            // Format 12 outranks format 4 because it can reach beyond U+FFFF. A font offering (0,
            // 3, 4) and (3, 10, 12) ranks them 2 and 4, so the second is read.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Strictly greater, so the earliest record wins a tie and rank 0 is never chosen. That
            // leaves only formats 4 and 12 for the branch below.
            if (rank > bestRank)
            {
                best = (int)sub;
                bestRank = rank;
            }
        }
        if (best < 0)
        {
            throw t.Fail("cmap", "has no Unicode subtable of format 4 or 12");
        }
        var list = new List<Range>();
        if (t.U16(best) == 4)
        {
            ReadFormat4(t, cmap, best, list);
        }
        else
        {
            ReadFormat12(t, cmap, best, list);
        }
        list.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        // Searching needs disjoint ranges; where a font maps a code point twice the first mapping wins, as in lookups
        // that scan segments in order.
        var disjoint = new List<Range>(list.Count);
        foreach (var r in list)
        {
            if (disjoint.Count == 0 || r.Start > disjoint[^1].End)
            {
                disjoint.Add(r);
            }
            else if (r.End > disjoint[^1].End)
            {
                // Only the tail beyond the previous range is kept. After 10 to 20, a range 15 to
                // 30 starting at glyph 100 becomes 21 to 30 starting at glyph 106. A format 4
                // delta stays as it is, since it does not depend on the start. A range wholly
                // covered by the previous one is dropped.
                int cut = disjoint[^1].End + 1;
                disjoint.Add(new Range(cut, r.End, r.Format4 ? r.Glyph : r.Glyph + (cut - r.Start), r.Format4));
            }
        }
        return new CharacterMap(disjoint.ToArray(), t.GlyphCount);
    }

    private static void ReadFormat4(FontTables t, (int Offset, int Length) cmap, int sub, List<Range> list)
    {
        t.Require("cmap", cmap, sub, 14, "the format 4 header");
        // The header stores twice the segment count.
        int segCount = t.U16(sub + 6) / 2;
        // Four parallel arrays of 16-bit values, with one padding word after the first. With 3
        // segments and sub at 0 they begin at 14, 22, 28 and 34 and finish at 40, matching the 3 *
        // 8 + 2 bytes required from 14.
        int ends = sub + 14, starts = ends + (segCount * 2) + 2, deltas = starts + (segCount * 2), rangeOffsets = deltas + (segCount * 2);
        t.Require("cmap", cmap, ends, (segCount * 8L) + 2, $"{segCount} format 4 segments");
        long listed = 0;
        for (int s = 0; s < segCount; s++)
        {
            int end = t.U16(ends + (s * 2)), start = t.U16(starts + (s * 2));
            int delta = t.I16(deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = t.U16(rangeOffsetAt);
            // The closing segment at U+FFFF maps no real character. It is skipped before its range
            // offset is looked at, so an odd value there does not reject the font.
            if (start == 0xFFFF)
            {
                continue;
            }
            if (end < start)
            {
                throw t.Fail("cmap", $"format 4 segment {s} ends (U+{end:X4}) before it starts (U+{start:X4})");
            }
            if (rangeOffset == 0)
            {
                list.Add(new Range(start, end, delta, format4: true));
                continue;
            }
            // Glyphs listed one by one in the glyph id array: expand to one range per code point.
            long first = rangeOffsetAt + (long)rangeOffset;
            // The offset counts from the position of its own word, not from the start of the
            // subtable. Checking the whole run here covers the reads in the loop below and shows
            // that first fits an int.
            t.Require("cmap", cmap, first, (end - start + 1) * 2L, $"glyph ids of format 4 segment {s}");
            listed += end - start + 1;
            if (listed > 0x10000)
            {
                // Segments may overlap; without a bound a small forged table could expand into billions of entries.
                throw t.Fail("cmap", "format 4 lists more than 65536 glyph ids");
            }
            for (int c = start; c <= end; c++)
            {
                int g = t.U16((int)first + ((c - start) * 2));
                // A listed 0 means no glyph and must not get the delta: with delta -2 it would
                // turn into glyph 65534, while a listed 5 correctly becomes 3.
                if (g != 0)
                {
                    list.Add(new Range(c, c, (g + delta) & 0xFFFF, format4: false));
                }
            }
        }
    }

    private static void ReadFormat12(FontTables t, (int Offset, int Length) cmap, int sub, List<Range> list)
    {
        t.Require("cmap", cmap, sub, 16, "the format 12 header");
        long groups = t.U32(sub + 12);
        // The product is computed as a long, so a huge group count cannot wrap past this check.
        // Once it passes, the count is small enough for the int arithmetic in the loop.
        t.Require("cmap", cmap, sub + 16, groups * 12, $"{groups} format 12 groups");
        for (int i = 0; i < groups; i++)
        {
            int at = sub + 16 + (i * 12);
            long start = t.U32(at), end = t.U32(at + 4), glyph = t.U32(at + 8);
            // These limits let the three values be cast to int and keep the glyph sum in Search
            // from overflowing. A run whose later glyphs exceed the font is accepted here, and
            // Search maps those to 0.
            if (end < start || end > 0x10FFFF || glyph > 0xFFFF)
            {
                throw t.Fail("cmap", $"format 12 group {i} is invalid (U+{start:X4} to U+{end:X4}, glyph {glyph})");
            }
            list.Add(new Range((int)start, (int)end, (int)glyph, format4: false));
        }
    }

    /// <summary>A run of code points: format 4 adds a delta modulo 65536, otherwise glyphs count up from <c>Glyph</c>.</summary>
    private readonly struct Range(int start, int end, int glyph, bool format4)
    {
        public readonly int Start = start;
        /// <summary>
        /// Inclusive, so a single code point has End equal to Start.
        /// </summary>
        public readonly int End = end;
        /// <summary>
        /// A signed delta when Format4 is set, otherwise the glyph of Start.
        /// </summary>
        public readonly int Glyph = glyph;
        public readonly bool Format4 = format4;
    }
}
