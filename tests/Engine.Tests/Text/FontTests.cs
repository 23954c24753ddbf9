/*
 * Tests font parsing and metrics in two ways. Known numbers are checked against the shipped DejaVu
 * Sans, while small fonts built in memory by TrueTypeWriter exercise particular table layouts and
 * faults. A damaged font must be refused at load with a message that names the font and the
 * problem, so faults never surface later as wrong glyphs.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class FontTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(20)]
    [InlineData(37)]
    public void PixelSizeSpansDescenderToAscender(int px)
    {
        var f = TextFonts.Sans;
        // Size is measured from descender to ascender, not per em: 1901 + 483 = 2384 units fill px
        // pixels. At 20 px the ascent is about 15.95 and the descent about -4.05.
        Assert.Equal(px, f.GetAscent(px) - f.GetDescent(px), 3);
        Assert.True(f.GetDescent(px) < 0);
        // DejaVu Sans: ascender 1901, descender -483, no line gap.
        Assert.Equal(px * 1901f / 2384f, f.GetAscent(px), 3);
        Assert.Equal(px, f.GetLineHeight(px), 3);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('Ж', true)]
    [InlineData(0xE000, false)]
    [InlineData(0x1F600, true)]
    [InlineData(0x20000, false)]
    public void KnowsWhichCodePointsItHas(int codepoint, bool has) => Assert.Equal(has, TextFonts.Sans.HasGlyph(codepoint));

    [Fact]
    public void AdvancesScaleWithSizeAndMissingCodePointsAdvanceLikeTheBox()
    {
        var f = TextFonts.Sans;
        Assert.Equal(2 * f.GetAdvance('W', 16), f.GetAdvance('W', 32), 3);
        Assert.True(f.GetAdvance('W', 20) > f.GetAdvance('i', 20));
        // Both code points are missing and fall back to glyph 0, so they share its advance.
        Assert.Equal(f.GetAdvance(0xE000, 20), f.GetAdvance(0xE001, 20));
    }

    [Fact]
    public void ReadsFormat4AndPrefersFormat12ForAllPlanes()
    {
        // Both subtables map A and B alike; only the format 12 one reaches U+1F600, so finding
        // glyph 3 proves it was the one used.
        var cmap = TrueTypeWriter.Cmap(
            (3, 1, TrueTypeWriter.Format4(('A', 'B', 1))),
            (3, 10, TrueTypeWriter.Format12(('A', 'B', 1), (0x1F600, 0x1F600, 3))));
        var f = Font.Load(TrueTypeWriter.Minimal(4, cmap: cmap).ToArray(), "mini");
        Assert.Equal(1, f.GetGlyphIndex('A'));
        Assert.Equal(2, f.GetGlyphIndex('B'));
        Assert.Equal(3, f.GetGlyphIndex(0x1F600));
        Assert.Equal(0, f.GetGlyphIndex('C'));
        // Advance 800 units of 1000 (ascender 800 - descender -200) at 10 px is 8 px.
        Assert.Equal(8f, f.GetAdvance(0x1F600, 10), 3);
        // Line height adds the gap: (800 + 200 + 100) / 1000 * 10 = 11.
        Assert.Equal(11f, f.GetLineHeight(10), 3);
    }

    [Fact]
    public void ReadsFormat4GlyphsListedOneByOne()
    {
        // The list starting at 'a' gives b the id 0, which means no glyph even though the segment
        // covers it.
        var cmap = TrueTypeWriter.Cmap((3, 1, TrueTypeWriter.Format4Listed(('a', [3, 0, 1]), ('x', [2]))));
        var f = Font.Load(TrueTypeWriter.Minimal(4, cmap: cmap).ToArray(), "listed");
        Assert.Equal([3, 0, 1, 2], new[] { f.GetGlyphIndex('a'), f.GetGlyphIndex('b'), f.GetGlyphIndex('c'), f.GetGlyphIndex('x') });
        Assert.False(f.HasGlyph('b'));
    }

    [Fact]
    public void RefusesFormat4ListsThatExpandPastThePlane()
    {
        // Segments overlapping one shared glyph id array: each is small on disk but all of them expand.
        var glyphs = Enumerable.Repeat(1, 30000).ToArray();
        // Three runs of 30000 come to 90000 mappings, over the limit of 65536. Each run alone ends
        // at 65 + 29999 = 30064, within the plane, so it is the total that must be checked.
        var sub = TrueTypeWriter.Format4Listed(('A', glyphs), ('A', glyphs), ('A', glyphs));
        var e = Assert.Throws<InvalidDataException>(() => Font.Load(TrueTypeWriter.Minimal(4, cmap: TrueTypeWriter.Cmap((3, 1, sub))).ToArray(), "forged"));
        Assert.Contains("more than 65536", e.Message);
    }

    [Fact]
    public void GlyphsPastTheMetricsShareTheLastAdvanceAndIndexesPastTheFontMapToTheBox()
    {
        // Four glyphs have just two advances, and A to E map to glyphs 1 to 5. C is glyph 3, past
        // the metrics, and takes the last advance, 400 units or 4 px. D would be glyph 4, but
        // valid ids end at 3, so it maps to 0.
        var w = TrueTypeWriter.Minimal(4, advances: [300, 400], cmap: TrueTypeWriter.Cmap((3, 1, TrueTypeWriter.Format4(('A', 'E', 1)))));
        var f = Font.Load(w.ToArray(), "mini");
        Assert.Equal(4f, f.GetAdvance('A', 10), 3);
        Assert.Equal(4f, f.GetAdvance('C', 10), 3);
        Assert.Equal(0, f.GetGlyphIndex('D'));
    }

    /// <summary>
    /// Each entry holds a label, a change to an otherwise valid font, and text the error must
    /// contain. One fault per entry keeps another check from firing first. The last two leave the
    /// tables intact and change the version at the start of the file.
    /// </summary>
    public static TheoryData<string, Func<TrueTypeWriter, TrueTypeWriter>, string> Faults => new()
    {
        { "missing hhea", w => { w.Tables.Remove("hhea"); return w; }, "table 'hhea' is missing" },
        { "missing cmap", w => { w.Tables.Remove("cmap"); return w; }, "table 'cmap' is missing" },
        { "short head", w => { w.Tables["head"] = new byte[20]; return w; }, "table 'head' is 20 bytes" },
        { "bad magic", w => { w.Tables["head"] = TrueTypeWriter.Head(1000, magic: 1); return w; }, "table 'head' has a wrong magic" },
        { "short hmtx", w => { w.Tables["hmtx"] = new byte[6]; return w; }, "table 'hmtx' is cut short" },
        { "more metrics than glyphs", w => { w.Tables["maxp"] = TrueTypeWriter.Maxp(2); return w; }, "table 'hhea' gives 4 horizontal metrics for 2 glyphs" },
        { "no glyphs", w => { w.Tables["maxp"] = TrueTypeWriter.Maxp(0); return w; }, "table 'maxp' gives no glyphs" },
        { "no unicode cmap", w => { w.Tables["cmap"] = TrueTypeWriter.Cmap((1, 0, TrueTypeWriter.Format4(('A', 'B', 1)))); return w; }, "table 'cmap' has no Unicode subtable" },
        { "cut cmap", w => { w.Tables["cmap"] = TrueTypeWriter.Cmap((3, 1, TrueTypeWriter.Format4(('A', 'B', 1))))[..20]; return w; }, "table 'cmap' is cut short" },
        { "bad group", w => { w.Tables["cmap"] = TrueTypeWriter.Cmap((3, 10, TrueTypeWriter.Format12(('B', 'A', 1)))); return w; }, "format 12 group 0 is invalid" },
        { "collection", w => { w.Version = 0x74746366; return w; }, "font collection" },
        { "not a font", w => { w.Version = 0x3C68746D; return w; }, "not a TrueType or OpenType file" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void RefusesDamagedFontsNamingFontAndTable(string what, Func<TrueTypeWriter, TrueTypeWriter> damage, string expected)
    {
        // Minimal builds a new writer for each case, so the lambdas may change it in place.
        var bytes = damage(TrueTypeWriter.Minimal()).ToArray();
        var e = Assert.Throws<InvalidDataException>(() => Font.Load(bytes, "broken"));
        Assert.StartsWith("font 'broken':", e.Message);
        // Assert.True is used so that a failure prints the label and the actual message.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void RefusesFilesTooShortOrWithTablesPastTheEnd()
    {
        Assert.Contains("too short", Assert.Throws<InvalidDataException>(() => Font.Load(new byte[5], "tiny")).Message);
        var bytes = TrueTypeWriter.Minimal().ToArray();
        // The default file is 252 bytes. Cutting 40 removes maxp and hmtx, which are stored last,
        // and the end of hhea, while the directory still lists them at full length.
        Assert.Contains("runs past the end", Assert.Throws<InvalidDataException>(() => Font.Load(bytes[..(bytes.Length - 40)], "cut")).Message);
    }
}
