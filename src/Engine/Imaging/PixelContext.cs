/*
 * Converts one pixel at a time from a scanline whose filtering has already been undone. The
 * constructor derives the sample maximum and the transparent colour key once, from the header and
 * the 'tRNS' bytes. Read then branches on the colour type, fetches raw samples through Sample and
 * brings them to 8 bits through Scale. No field changes after construction, so pixels can be read
 * in any order.
 */
using System.Buffers.Binary;
using Engine.Mathematics;

namespace Engine.Imaging;

/// <summary>Turns the samples of one unfiltered scanline into RGBA pixels, applying the palette and 'tRNS'.</summary>
internal readonly struct PixelContext
{
    private readonly PngHeader header;
    private readonly byte[]? palette;
    private readonly byte[]? transparency;
    private readonly string source;
    private readonly int maxSample;
    /// <summary>
    /// Samples are never negative, so -1 matches no pixel when there is no usable colour key.
    /// </summary>
    private readonly int transparentGrey = -1;
    private readonly int transparentR = -1, transparentG = -1, transparentB = -1;

    public PixelContext(PngHeader header, byte[]? palette, byte[]? transparency, string source)
    {
        this.source = source;
        this.header = header;
        this.palette = palette;
        this.transparency = transparency;
        // Depth 1 gives 1, depth 4 gives 15; below 8 bits this is both the mask in Sample and the
        // divisor in Scale.
        maxSample = (1 << header.BitDepth) - 1;
        if (transparency != null)
        {
            // A chunk too short for its colour type is ignored, which leaves the key at -1 and the
            // image opaque.
            if (header.ColorType == PngColorType.Greyscale && transparency.Length >= 2)
            {
                transparentGrey = BinaryPrimitives.ReadUInt16BigEndian(transparency);
            }
            else if (header.ColorType == PngColorType.Rgb && transparency.Length >= 6)
            {
                transparentR = BinaryPrimitives.ReadUInt16BigEndian(transparency);
                transparentG = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2));
                transparentB = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
            }
        }
    }

    public Color32 Read(ReadOnlySpan<byte> row, int x)
    {
        switch (header.ColorType)
        {
            case PngColorType.Greyscale:
            {
                var s = Sample(row, x, 0);
                var v = Scale(s);
                // The key is compared with the raw sample: 16-bit 0x1234 and 0x12FF both scale to
                // 0x12, and only one may be the key.
                return new Color32(v, v, v, s == transparentGrey ? (byte)0 : (byte)255);
            }
            case PngColorType.Palette:
            {
                var index = Sample(row, x, 0);
                // Tests the entry's last byte: with 6 palette bytes, index 1 ends at 5 and passes,
                // index 2 ends at 8 and throws.
                if (palette == null || (index * 3) + 2 >= palette.Length)
                {
                    throw new PngFormatException(source, $"palette index {index} is outside the {(palette?.Length ?? 0) / 3}-colour palette");
                }
                // 'tRNS' may hold fewer entries than the palette; the remaining colours are
                // opaque.
                var a = transparency != null && index < transparency.Length ? transparency[index] : (byte)255;
                return new Color32(palette[index * 3], palette[(index * 3) + 1], palette[(index * 3) + 2], a);
            }
            case PngColorType.GreyscaleAlpha:
            {
                var v = Scale(Sample(row, x, 0));
                return new Color32(v, v, v, Scale(Sample(row, x, 1)));
            }
            case PngColorType.Rgb:
            {
                int r = Sample(row, x, 0), g = Sample(row, x, 1), b = Sample(row, x, 2);
                var opaque = !(r == transparentR && g == transparentG && b == transparentB);
                return new Color32(Scale(r), Scale(g), Scale(b), opaque ? (byte)255 : (byte)0);
            }
            default:
                return new Color32(Scale(Sample(row, x, 0)), Scale(Sample(row, x, 1)), Scale(Sample(row, x, 2)), Scale(Sample(row, x, 3)));
        }
    }

    private int Sample(ReadOnlySpan<byte> row, int x, int channel)
    {
        var depth = header.BitDepth;
        if (depth == 8)
        {
            return row[(x * header.Channels) + channel];
        }
        if (depth == 16)
        {
            return BinaryPrimitives.ReadUInt16BigEndian(row[(((x * header.Channels) + channel) * 2)..]);
        }
        // Sub-byte depths only occur with one channel; samples are packed from the high bits down.
        var bit = x * depth;
        // Depth 2, x 5: bit 10 lies in byte 1 at offset 2, so the shift is 8 - 2 - 2 = 4.
        var shift = 8 - depth - (bit & 7);
        return (row[bit >> 3] >> shift) & maxSample;
    }

    /// <summary>
    /// 16-bit samples keep their high byte; smaller depths stretch so the maximum reaches 255, as 2
    /// at depth 2 becomes 2 * 255 / 3 = 170.
    /// </summary>
    private byte Scale(int sample) => header.BitDepth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / maxSample),
    };
}
