/*
 * Parses a font file held in memory into the metrics and character map that Font measures with.
 * Read runs the steps in a fixed order: the directory first, since the others find their tables
 * through it, then hhea and maxp, whose counts ReadHmtx needs, and cmap last, because CharacterMap
 * copies GlyphCount. The big-endian readers and Require are shared with CharacterMap. Rejected
 * fonts surface as InvalidDataException, and the properties keep their values once Read returns.
 */
using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// Reads the TrueType tables that measuring and layout need (head, hhea, maxp, hmtx, cmap) and checks every offset
/// against the file, so a damaged font fails at load with the font and table named instead of later mid-frame.
/// </summary>
internal sealed class FontTables
{
    private readonly string fontName;
    /// <summary>
    /// Held by reference, not copied; Font.Load passes in its own clone, so a caller's later edits
    /// to its array do not show here.
    /// </summary>
    private readonly byte[] data;
    private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);

    private FontTables(string fontName, byte[] data)
    {
        this.fontName = fontName;
        this.data = data;
    }

    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    public int GlyphCount { get; private set; }
    /// <summary>
    /// One entry for each glyph, in design units, so a glyph index below GlyphCount can be used
    /// directly.
    /// </summary>
    public ushort[] Advances { get; private set; } = [];
    /// <summary>
    /// Null until the last step of Read; CharacterMap.Read receives this object before the map is
    /// set and must not use it.
    /// </summary>
    public CharacterMap Map { get; private set; } = null!;

    public static FontTables Read(string fontName, byte[] data)
    {
        var t = new FontTables(fontName, data);
        t.ReadDirectory();
        t.ReadHead();
        t.ReadHhea(out int metricCount);
        t.ReadMaxp();
        t.ReadHmtx(metricCount);
        t.Map = CharacterMap.Read(t, t.Table("cmap"));
        return t;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and can use
    /// it inside expressions, as Table does.
    /// </summary>
    public InvalidDataException Fail(string table, string problem) => new($"font '{fontName}': table '{table}' {problem}");

    /// <summary>
    /// Font files are big-endian: bytes 01 02 read as 258. The span only guards the end of the
    /// file, so check the table's bounds first to get an error that names the table.
    /// </summary>
    public ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    public short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    /// <summary>Throws unless <paramref name="length"/> bytes from <paramref name="at"/> lie inside the table.</summary>
    public void Require(string table, (int Offset, int Length) range, long at, long length, string what)
    {
        // Positions are absolute in the file, while the message gives them relative to the table.
        // For a table at 100 with 50 bytes, 12 bytes from 140 end at 152, past 150, and the error
        // says byte 40. A zero length exactly at the end passes.
        if (at < range.Offset || length < 0 || at + length > range.Offset + range.Length)
        {
            throw Fail(table, $"is cut short: {what} at byte {at - range.Offset} needs {length} bytes, the table has {range.Length}");
        }
    }

    private void ReadDirectory()
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException($"font '{fontName}': {data.Length} bytes is too short for a TrueType file");
        }
        uint version = U32(0);
        if (version == 0x74746366)
        {
            throw new InvalidDataException($"font '{fontName}': is a font collection (ttc); ship a single .ttf");
        }
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
        {
            throw new InvalidDataException($"font '{fontName}': not a TrueType or OpenType file (starts with 0x{version:X8})");
        }
        int count = U16(4);
        // The header takes 12 bytes and each record 16, so one table needs 28. A 16-bit count
        // keeps this sum well inside an int.
        if (12 + (count * 16) > data.Length)
        {
            throw new InvalidDataException($"font '{fontName}': table directory of {count} tables runs past the end of the file");
        }
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + (i * 16);
            var tag = string.Create(4, rec, (span, r) =>
            {
                for (int k = 0; k < 4; k++)
                {
                    span[k] = (char)data[r + k];
                }
            });
            // Two unsigned 32-bit values are added as longs so that the sum cannot wrap below the
            // file length. Passing the check also means both fit the int casts below.
            long offset = U32(rec + 8);
            long length = U32(rec + 12);
            if (offset + length > data.Length)
            {
                throw Fail(tag, $"runs past the end of the file (offset {offset}, length {length}, file {data.Length} bytes)");
            }
            // When a tag appears twice the first record is kept, though the later ones still had
            // to pass the bounds check.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
    }

    private (int Offset, int Length) Table(string tag) =>
        tables.TryGetValue(tag, out var t) ? t : throw Fail(tag, "is missing");

    private (int Offset, int Length) Table(string tag, int minLength)
    {
        var t = Table(tag);
        if (t.Length < minLength)
        {
            throw Fail(tag, $"is {t.Length} bytes, needs at least {minLength}");
        }
        return t;
    }

    private void ReadHead()
    {
        var head = Table("head", 54);
        if (U32(head.Offset + 12) != 0x5F0F3CF5)
        {
            throw Fail("head", "has a wrong magic number");
        }
        UnitsPerEm = U16(head.Offset + 18);
        if (UnitsPerEm < 16 || UnitsPerEm > 16384)
        {
            throw Fail("head", $"gives {UnitsPerEm} units per em (16 to 16384 allowed)");
        }
    }

    private void ReadHhea(out int metricCount)
    {
        // The 36 bytes reach exactly to the end of the metric count, the last field read, at 34.
        var hhea = Table("hhea", 36);
        Ascender = I16(hhea.Offset + 4);
        Descender = I16(hhea.Offset + 6);
        LineGap = I16(hhea.Offset + 8);
        metricCount = U16(hhea.Offset + 34);
        // Font.Scale divides by this difference. Ascender 1900 and descender -500 give 2400, so 24
        // pixels scale by 0.01; zero would give no finite scale.
        if (Ascender - Descender <= 0)
        {
            throw Fail("hhea", $"gives ascender {Ascender} and descender {Descender}: the line has no height");
        }
        // ReadHmtx repeats the advance at metricCount - 1, so there must be at least one.
        if (metricCount == 0)
        {
            throw Fail("hhea", "gives no horizontal metrics");
        }
    }

    private void ReadMaxp()
    {
        var maxp = Table("maxp", 6);
        GlyphCount = U16(maxp.Offset + 4);
        // Glyph 0 must exist, because lookups fall back to it and its advance is then read.
        if (GlyphCount == 0)
        {
            throw Fail("maxp", "gives no glyphs");
        }
    }

    private void ReadHmtx(int metricCount)
    {
        // More metrics than glyphs would put metricCount - 1 outside the Advances array, which has
        // GlyphCount entries.
        if (metricCount > GlyphCount)
        {
            throw Fail("hhea", $"gives {metricCount} horizontal metrics for {GlyphCount} glyphs");
        }
        var hmtx = Table("hmtx");
        // Each record is 4 bytes and begins with the advance; the other 2 bytes are not used here.
        Require("hmtx", hmtx, hmtx.Offset, metricCount * 4L, $"{metricCount} advances");
        Advances = new ushort[GlyphCount];
        for (int g = 0; g < GlyphCount; g++)
        {
            // Glyphs beyond the records share the last advance. With 5 glyphs and 3 records,
            // glyphs 3 and 4 copy entry 2, which the ascending loop has already filled.
            Advances[g] = g < metricCount ? U16(hmtx.Offset + (g * 4)) : Advances[metricCount - 1];
        }
    }
}
