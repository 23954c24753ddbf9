/*
 * Builds PNG files byte by byte from the values a test states, without checking that they make
 * sense, so that invalid files can be made too. Build compresses finished scanlines and hands them
 * to BuildRaw, which writes the signature and the chunks in the order PNG requires. Every chunk
 * gets a correct length and checksum, so a decoder gets past those checks and meets the fault the
 * test intended.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Imaging;

namespace Engine.Tests.Imaging;

/// <summary>Assembles PNG files by hand, so tests can state headers and scanlines the encoder never writes.</summary>
internal static class PngTestFiles
{
    /// <summary>
    /// The rows must already carry their filter bytes, from Adam7Rows for an interlaced image.
    /// </summary>
    public static byte[] Build(int w, int h, byte depth, PngColorType type, bool interlaced, byte[] filteredRows, byte[]? plte = null, byte[]? trns = null)
    {
        using var z = new MemoryStream();
        // The stream has to be closed before the bytes are taken, because closing writes the last
        // block and the zlib checksum. The last argument keeps the memory stream open for that.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
        {
            zs.Write(filteredRows);
        }
        return BuildRaw(w, h, depth, type, interlaced, z.ToArray(), plte, trns);
    }

    public static byte[] BuildRaw(int w, int h, byte depth, PngColorType type, bool interlaced, byte[] idat, byte[]? plte = null, byte[]? trns = null)
    {
        using var o = new MemoryStream();
        o.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth;
        ihdr[9] = (byte)type;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(o, "IHDR", ihdr);
        if (plte != null)
        {
            Chunk(o, "PLTE", plte);
        }
        if (trns != null)
        {
            Chunk(o, "tRNS", trns);
        }
        Chunk(o, "IDAT", idat);
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    /// <summary>Inserts a chunk right after IHDR.</summary>
    public static byte[] Insert(byte[] png, string type, byte[] data)
    {
        using var o = new MemoryStream();
        // The signature and IHDR take 8 + 4 + 4 + 13 + 4 = 33 bytes, so this is the border before
        // the second chunk.
        o.Write(png.AsSpan(0, 33));
        Chunk(o, type, data);
        o.Write(png.AsSpan(33));
        return o.ToArray();
    }

    public static int ChunkDataOffset(byte[] png, string type)
    {
        var p = 8;
        while (p < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            if (System.Text.Encoding.ASCII.GetString(png, p + 4, 4) == type)
            {
                return p + 8;
            }
            // Steps over length, type and checksum, 4 bytes each, plus the data.
            p += 12 + len;
        }
        throw new InvalidOperationException(type);
    }

    /// <summary>The seven Adam7 passes of an 8-bit image, each row with filter 0.</summary>
    public static byte[] Adam7Rows(byte[] pixels, int w, int h, int bpp)
    {
        // Start column, start row, column step and row step of each pass.
        int[] x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        var o = new List<byte>();
        for (var p = 0; p < 7; p++)
        {
            for (var y = y0[p]; y < h; y += dy[p])
            {
                // A pass without columns must not write even a filter byte: with a width of 4, the
                // second pass starts at column 4 and is left out.
                if (x0[p] >= w)
                {
                    continue;
                }
                o.Add(0);
                for (var x = x0[p]; x < w; x += dx[p])
                {
                    o.AddRange(pixels.AsSpan(((y * w) + x) * bpp, bpp).ToArray());
                }
            }
        }
        return o.ToArray();
    }

    private static void Chunk(Stream o, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        o.Write(head);
        o.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, System.IO.Hashing.Crc32.HashToUInt32([.. head.AsSpan(4), .. data]));
        o.Write(crc);
    }
}
