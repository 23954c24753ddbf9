/*
 * Walks the chunks of a PNG held in memory, from the signature to IEND, and returns the parsed
 * header or throws at the first broken rule. Check drives the walk: a chunk must pass its length
 * and CRC tests before its type is acted on, IHDR goes to ParseHeader, and IEND hands the facts
 * gathered on the way to Finish, which judges what is known only once the chunks have been seen.
 * Nothing is decompressed, and no state is kept between calls. Bytes after IEND are not looked at.
 */
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine.Imaging;

/// <summary>
/// Checks a PNG's chunk structure before any pixel is decoded: signature, every chunk's length and CRC, a sane header,
/// the critical chunks the decoder needs, and image data that can hold the pixels the header promises. A forged header
/// therefore fails here, before the decoder allocates for it, with a message that says what and where.
/// </summary>
internal static class PngStructure
{
    // Deflate expands at most about 1032:1, so less compressed data cannot hold the pixels; the rest is headroom.
    private const long MostInflatedPerByte = 1032;
    /// <summary>
    /// Added once per image, not per compressed byte, so it matters for tiny images and hardly at
    /// all for large ones.
    /// </summary>
    private const long InflateHeadroom = 1024;

    private static readonly byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static ReadOnlySpan<byte> Signature => signature;

    /// <summary>
    /// The length test comes first because slicing data shorter than the signature would throw;
    /// short or empty data gives false.
    /// </summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= signature.Length && data[..signature.Length].SequenceEqual(signature);

    /// <summary>The header of a structurally sound PNG.</summary>
    /// <exception cref="PngFormatException">The structure is broken; the message names the chunk and its byte offset.</exception>
    public static PngHeader Check(ReadOnlySpan<byte> data, string source)
    {
        if (!HasSignature(data))
        {
            throw new PngFormatException(source, data.Length < signature.Length ? $"only {data.Length} bytes, too short for a PNG" : "missing PNG signature");
        }
        PngHeader? header = null;
        var sawPalette = false;
        long imageDataBytes = 0;
        var position = signature.Length;
        // At the top of each turn position is the offset of a chunk's length field. The loop ends
        // only by the return at IEND or by a throw, and each turn advances by at least 12 bytes.
        while (true)
        {
            // 12 bytes is a chunk with no data: 4 for the length, 4 for the type, 4 for the CRC. A
            // file that simply stops without IEND also ends here.
            if (data.Length - position < 12)
            {
                throw new PngFormatException(source, $"truncated at byte {position}: expected a chunk (no IEND)");
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            var typeBytes = data.Slice(position + 4, 4);
            var type = System.Text.Encoding.ASCII.GetString(typeBytes);
            // Must stay ahead of the slices and int casts below, which rely on the length fitting
            // in what is left. In a 100-byte file the first chunk starts at 8 and may claim at
            // most 100 - 8 - 12 = 80 bytes.
            if (length > int.MaxValue || length > data.Length - position - 12)
            {
                throw new PngFormatException(source, $"chunk '{type}' at byte {position} claims {length} bytes but only {data.Length - position - 12} remain");
            }
            var body = data.Slice(position + 8, (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + (int)length)..]);
            var actual = ChunkCrc(typeBytes, body);
            if (stored != actual)
            {
                throw new PngFormatException(source, $"chunk '{type}' at byte {position} has a bad CRC (stored {stored:X8}, computed {actual:X8})");
            }
            // Once this has passed for the first chunk, header is set for the rest of the walk,
            // which is what lets the IEND case read header!.Value.
            if (header is null && type != "IHDR")
            {
                throw new PngFormatException(source, $"first chunk is '{type}', expected 'IHDR'");
            }
            switch (type)
            {
                case "IHDR":
                    if (header is not null)
                    {
                        throw new PngFormatException(source, "more than one 'IHDR' chunk");
                    }
                    header = ParseHeader(body, source);
                    break;
                case "PLTE":
                    // A palette entry is 3 bytes and there are at most 256 of them, hence 768.
                    if (length % 3 != 0 || length == 0 || length > 768)
                    {
                        throw new PngFormatException(source, $"'PLTE' chunk has {length} bytes, expected 3 to 768 in threes");
                    }
                    sawPalette = true;
                    break;
                case "IDAT":
                    // Image data may be split over several chunks, so only the sum counts. Empty
                    // chunks add nothing, and a file with only those is refused in Finish as if it
                    // had none.
                    imageDataBytes += length;
                    break;
                case "IEND":
                    return Finish(header!.Value, sawPalette, imageDataBytes, source);
                default:
                    // Bit 5 of the first letter clear marks a chunk the decoder must understand.
                    if ((typeBytes[0] & 0x20) == 0)
                    {
                        throw new PngFormatException(source, $"unknown critical chunk '{type}'");
                    }
                    // Ancillary chunks are skipped once their length and CRC have passed: 't' in
                    // 'tEXt' is 0x74, which has bit 0x20 set.
                    break;
            }
            // Steps over length, type, data and CRC to the next chunk. The length check keeps the
            // sum within data.Length, so it cannot overflow.
            position += 12 + (int)length;
        }
    }

    /// <summary>The CRC-32 a chunk stores after its data, over its type and data.</summary>
    public static uint ChunkCrc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        // Appending the two spans in turn gives the same CRC as one joined buffer, without
        // copying. The order matters, and the length field is not covered.
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        return crc.GetCurrentHashAsUInt32();
    }

    private static PngHeader Finish(PngHeader header, bool sawPalette, long imageDataBytes, string source)
    {
        if (header.ColorType == PngColorType.Palette && !sawPalette)
        {
            throw new PngFormatException(source, "palette image without a 'PLTE' chunk");
        }
        if (imageDataBytes == 0)
        {
            throw new PngFormatException(source, "no 'IDAT' chunk");
        }
        // An upper bound, not a measurement: 100 compressed bytes pass for up to 100 * 1032 + 1024
        // = 104224 raw bytes. Passing does not prove that the data is complete, only that it could
        // be.
        if (header.MinimumRawSize > (imageDataBytes * MostInflatedPerByte) + InflateHeadroom)
        {
            throw new PngFormatException(source,
                $"image data is truncated: {imageDataBytes} compressed bytes cannot hold the {header.MinimumRawSize} bytes of a {header.Width}x{header.Height} image");
        }
        return header;
    }

    private static PngHeader ParseHeader(ReadOnlySpan<byte> body, string source)
    {
        if (body.Length != 13)
        {
            throw new PngFormatException(source, $"'IHDR' chunk has {body.Length} bytes, expected 13");
        }
        // Read as signed, so a stored size with its top bit set turns negative and fails the range
        // test below.
        var width = BinaryPrimitives.ReadInt32BigEndian(body);
        var height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        // The product is taken as long because int would wrap: 65536 * 65536 would come out as 0
        // and pass the pixel limit.
        if (width <= 0 || height <= 0 || width > PngCodec.MaxDimension || height > PngCodec.MaxDimension || (long)width * height > PngCodec.MaxPixels)
        {
            throw new PngFormatException(source, $"image size {width}x{height} is outside 1..{PngCodec.MaxDimension} per side and {PngCodec.MaxPixels} pixels");
        }
        var depth = body[8];
        // The cast accepts any byte, even one with no enum member; the switch below rejects those.
        var colorType = (PngColorType)body[9];
        var allowed = colorType switch
        {
            PngColorType.Greyscale => depth is 1 or 2 or 4 or 8 or 16,
            PngColorType.Palette => depth is 1 or 2 or 4 or 8,
            PngColorType.Rgb or PngColorType.GreyscaleAlpha or PngColorType.Rgba => depth is 8 or 16,
            _ => throw new PngFormatException(source, $"unknown colour type {body[9]}"),
        };
        if (!allowed)
        {
            throw new PngFormatException(source, $"bit depth {depth} is not allowed for colour type {colorType}");
        }
        if (body[10] != 0 || body[11] != 0)
        {
            throw new PngFormatException(source, $"unknown compression method {body[10]} or filter method {body[11]}");
        }
        if (body[12] > 1)
        {
            throw new PngFormatException(source, $"unknown interlace method {body[12]}");
        }
        return new PngHeader(width, height, depth, colorType, body[12] == 1);
    }
}
