/*
 * Builds small TrueType files in memory for the font tests. Static helpers each return the
 * big-endian bytes of one table or cmap subtable, Minimal puts a valid set into the tag
 * dictionary, and ToArray lays out the header, directory and data. Callers may replace or remove
 * tables, or change the version, between Minimal and ToArray; nothing is validated, which is what
 * makes broken fonts possible. Header fields that the helpers don't set stay zero.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Text;

/// <summary>Writes a minimal TrueType file from table bytes, so tests can make fonts with exactly the fault they need.</summary>
public sealed class TrueTypeWriter
{
    /// <summary>
    /// Keyed by table tag. Ordinal sorting gives the directory the ascending tag order that the
    /// format asks for.
    /// </summary>
    public readonly SortedDictionary<string, byte[]> Tables = new(StringComparer.Ordinal);

    public uint Version = 0x00010000;

    /// <summary>A font of <paramref name="glyphs"/> glyphs, 1000 units per em, ascender 800, descender -200, line gap 100.</summary>
    public static TrueTypeWriter Minimal(int glyphs = 4, ushort[]? advances = null, byte[]? cmap = null)
    {
        // Gives 500, 600, 700 and 800 units for four glyphs, so each advance reveals which glyph
        // was used.
        advances ??= Enumerable.Range(0, glyphs).Select(g => (ushort)(500 + (g * 100))).ToArray();
        var w = new TrueTypeWriter();
        w.Tables["head"] = Head(1000);
        // The metric count follows the advances, not the glyphs, so a shorter array makes a font
        // whose last glyphs share an advance.
        w.Tables["hhea"] = Hhea(800, -200, 100, (ushort)advances.Length);
        w.Tables["maxp"] = Maxp((ushort)glyphs);
        w.Tables["hmtx"] = Hmtx(advances);
        // A to C take glyphs 1 to 3, leaving glyph 0 as the box for missing characters.
        w.Tables["cmap"] = cmap ?? Cmap((3, 1, Format4(('A', 'C', 1))));
        return w;
    }

    /// <summary>
    /// The magic is a parameter so that a test can write a wrong one.
    /// </summary>
    public static byte[] Head(ushort unitsPerEm, uint magic = 0x5F0F3CF5)
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), magic);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), unitsPerEm);
        return b;
    }

    public static byte[] Hhea(short ascender, short descender, short lineGap, ushort metrics)
    {
        var b = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), descender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(8), lineGap);
        // The metric count is the table's last field; it tells a reader how many hmtx entries to
        // expect.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), metrics);
        return b;
    }

    public static byte[] Maxp(ushort glyphs)
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(0), 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), glyphs);
        return b;
    }

    public static byte[] Hmtx(ushort[] advances)
    {
        // Each entry is a two-byte advance and a two-byte left side bearing, which stays zero.
        var b = new byte[advances.Length * 4];
        for (int i = 0; i < advances.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i * 4), advances[i]);
        }
        return b;
    }

    /// <summary>A format 4 subtable of delta segments: code points start..end map to firstGlyph upward.</summary>
    public static byte[] Format4(params (int Start, int End, int FirstGlyph)[] segments)
    {
        // The format requires a final segment at 0xFFFF. The caller's segments are written in the
        // order given, without sorting.
        var segs = segments.Append((0xFFFF, 0xFFFF, 0)).ToArray();
        int n = segs.Length;
        // 14 header bytes, 2 padding bytes after the end codes, and four two-byte arrays of n
        // entries. The last array, the range offsets, stays zero, which selects mapping by delta.
        var b = new byte[16 + (n * 8)];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(0), 4);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), (ushort)b.Length);
        // The format stores the segment count doubled.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6), (ushort)(n * 2));
        for (int i = 0; i < n; i++)
        {
            var (start, end, glyph) = segs[i];
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(14 + (i * 2)), (ushort)end);
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(16 + (n * 2) + (i * 2)), (ushort)start);
            // A glyph id is the code point plus the delta, modulo 65536. 'A' (65) to glyph 1 needs
            // -64; the final segment's 1 wraps 0xFFFF round to glyph 0.
            short delta = i == n - 1 ? (short)1 : unchecked((short)(glyph - start));
            BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(16 + (n * 4) + (i * 2)), delta);
        }
        return b;
    }

    /// <summary>A format 4 subtable whose segments list their glyphs one by one (through the glyph id array).</summary>
    public static byte[] Format4Listed(params (int Start, int[] Glyphs)[] segments)
    {
        int n = segments.Length + 1;
        // The glyph ids follow the four segment arrays, one list after another in segment order.
        int arrayStart = 16 + (n * 8);
        var b = new byte[arrayStart + (segments.Sum(s => s.Glyphs.Length) * 2)];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(0), 4);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6), (ushort)(n * 2));
        int glyphAt = arrayStart;
        for (int i = 0; i < n; i++)
        {
            bool last = i == n - 1;
            int start = last ? 0xFFFF : segments[i].Start, end = last ? 0xFFFF : start + segments[i].Glyphs.Length - 1;
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(14 + (i * 2)), (ushort)end);
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(16 + (n * 2) + (i * 2)), (ushort)start);
            // Delta 0 leaves listed ids as they are; the final segment uses 1, with no range
            // offset, to reach glyph 0.
            BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(16 + (n * 4) + (i * 2)), (short)(last ? 1 : 0));
            int rangeOffsetAt = 16 + (n * 6) + (i * 2);
            if (!last)
            {
                // A range offset counts from its own position in the file. For lists of 3 and 1
                // glyphs, n is 3 and the ids start at 40: the first offset, at 34, is 40 - 34 = 6,
                // and the second, at 36, is 46 - 36 = 10.
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(rangeOffsetAt), (ushort)(glyphAt - rangeOffsetAt));
                foreach (var g in segments[i].Glyphs)
                {
                    BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(glyphAt), (ushort)g);
                    glyphAt += 2;
                }
            }
        }
        return b;
    }

    /// <summary>
    /// Groups hold 32-bit code points, so they reach past U+FFFF. A group is written even when its
    /// start is after its end, which the bad-group test needs.
    /// </summary>
    public static byte[] Format12(params (int Start, int End, int FirstGlyph)[] groups)
    {
        var b = new byte[16 + (groups.Length * 12)];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(0), 12);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), (uint)b.Length);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16 + (i * 12)), (uint)groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20 + (i * 12)), (uint)groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24 + (i * 12)), (uint)groups[i].FirstGlyph);
        }
        return b;
    }

    public static byte[] Cmap(params (int Platform, int Encoding, byte[] Subtable)[] subtables)
    {
        int header = 4 + (subtables.Length * 8);
        var b = new byte[header + subtables.Sum(s => s.Subtable.Length)];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), (ushort)subtables.Length);
        int at = header;
        for (int i = 0; i < subtables.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4 + (i * 8)), (ushort)subtables[i].Platform);
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6 + (i * 8)), (ushort)subtables[i].Encoding);
            // Offsets count from the start of the cmap table. With two subtables the header is 20
            // bytes, so a first one of 32 bytes puts the second at 52.
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + (i * 8)), (uint)at);
            subtables[i].Subtable.CopyTo(b, at);
            at += subtables[i].Subtable.Length;
        }
        return b;
    }

    public byte[] ToArray()
    {
        int n = Tables.Count;
        int offset = 12 + (n * 16);
        // Each table is padded to a multiple of four: 54 bytes take 56, and 6 take 8.
        var size = offset + Tables.Values.Sum(t => (t.Length + 3) & ~3);
        var b = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(0), Version);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)n);
        int i = 0;
        foreach (var (tag, data) in Tables)
        {
            int rec = 12 + (i++ * 16);
            Encoding.ASCII.GetBytes(tag.PadRight(4)).CopyTo(b, rec);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(rec + 8), (uint)offset);
            // The directory records the unpadded length, so a reader sees a shortened table at its
            // true size.
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(rec + 12), (uint)data.Length);
            data.CopyTo(b, offset);
            // Must step exactly as the size sum above does, or the last tables would not fit the
            // buffer.
            offset += (data.Length + 3) & ~3;
        }
        return b;
    }
}
