using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Imaging;

/// <summary>
/// Our own PNG reader and writer. Decodes greyscale, grey + alpha, RGB, RGBA and palette images of every bit depth the
/// format allows, with all five filters and Adam7 interlacing, checking every chunk's CRC. Encodes 8-bit images of any
/// of the five colour types with a chosen filter; the output depends only on the pixels and the options.
/// </summary>
public static class PngCodec
{
    /// <summary>The largest width or height accepted, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxDimension = 16384;

    /// <summary>The largest pixel count accepted.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= signature.Length && data[..signature.Length].SequenceEqual(signature);

    /// <summary>Decodes a PNG into a new texture named <paramref name="name"/>.</summary>
    /// <exception cref="PngFormatException">The data is not a valid PNG; the message says what is wrong.</exception>
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        var pixels = DecodePixels(data, name, out var width, out var height);
        var texture = new Texture(width, height, name);
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>Decodes a PNG into row-major RGBA pixels, row 0 at the top.</summary>
    /// <exception cref="PngFormatException">The data is not a valid PNG; the message says what is wrong.</exception>
    public static Color32[] DecodePixels(ReadOnlySpan<byte> data, string source, out int width, out int height)
    {
        var header = ReadChunks(data, source, out var palette, out var transparency, out var imageData);
        width = header.Width;
        height = header.Height;
        var raw = Inflate(imageData, source, header.RawSize);
        var pixels = new Color32[(long)width * height];
        var context = new PixelContext(header, palette, transparency, source);
        if (header.Interlaced)
        {
            var offset = 0;
            for (var pass = 0; pass < 7; pass++)
            {
                var pw = Adam7.PassSize(width, Adam7.X0[pass], Adam7.Dx[pass]);
                var ph = Adam7.PassSize(height, Adam7.Y0[pass], Adam7.Dy[pass]);
                if (pw == 0 || ph == 0)
                {
                    continue;
                }
                var stride = header.Stride(pw);
                var span = raw.AsSpan(offset, ph * (stride + 1));
                Unfilter(span, stride, header.BytesPerPixel, ph, source);
                for (var y = 0; y < ph; y++)
                {
                    var row = span.Slice((y * (stride + 1)) + 1, stride);
                    var py = Adam7.Y0[pass] + (y * Adam7.Dy[pass]);
                    for (var x = 0; x < pw; x++)
                    {
                        pixels[(py * width) + Adam7.X0[pass] + (x * Adam7.Dx[pass])] = context.Read(row, x);
                    }
                }
                offset += ph * (stride + 1);
            }
        }
        else
        {
            var stride = header.Stride(width);
            Unfilter(raw, stride, header.BytesPerPixel, height, source);
            for (var y = 0; y < height; y++)
            {
                var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
                var target = y * width;
                for (var x = 0; x < width; x++)
                {
                    pixels[target + x] = context.Read(row, x);
                }
            }
        }
        return pixels;
    }

    /// <summary>Encodes a texture's pixels as an 8-bit PNG.</summary>
    public static byte[] Encode(Texture texture, PngColorType colorType = PngColorType.Rgba, PngFilter filter = PngFilter.Adaptive) =>
        Encode(texture.Pixels, texture.Width, texture.Height, colorType, filter, texture.Name);

    /// <summary>
    /// Encodes row-major pixels (row 0 at the top) as an 8-bit PNG of the given colour type. Greyscale types keep the red
    /// channel; types without alpha drop it; a palette holds the distinct colours in order of first appearance.
    /// </summary>
    /// <exception cref="ArgumentException">The pixel count does not match, or a palette image has more than 256 colours.</exception>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, PngColorType colorType = PngColorType.Rgba,
        PngFilter filter = PngFilter.Adaptive, string name = "")
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"PNG '{name}': cannot encode a {width}x{height} image");
        }
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"PNG '{name}': {width}x{height} needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        }
        var channels = colorType switch
        {
            PngColorType.Greyscale => 1,
            PngColorType.GreyscaleAlpha => 2,
            PngColorType.Rgb => 3,
            PngColorType.Rgba => 4,
            PngColorType.Palette => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(colorType), $"PNG '{name}': unknown colour type {colorType}"),
        };
        List<Color32>? palette = null;
        Dictionary<Color32, byte>? paletteIndex = null;
        if (colorType == PngColorType.Palette)
        {
            palette = new List<Color32>();
            paletteIndex = new Dictionary<Color32, byte>();
            foreach (var p in pixels)
            {
                if (!paletteIndex.ContainsKey(p))
                {
                    if (palette.Count == 256)
                    {
                        throw new ArgumentException($"PNG '{name}': more than 256 colours do not fit a palette", nameof(pixels));
                    }
                    paletteIndex[p] = (byte)palette.Count;
                    palette.Add(p);
                }
            }
        }

        var stride = width * channels;
        var raw = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * stride, stride);
            for (var x = 0; x < width; x++)
            {
                var p = pixels[(y * width) + x];
                switch (colorType)
                {
                    case PngColorType.Greyscale: row[x] = p.r; break;
                    case PngColorType.GreyscaleAlpha: row[x * 2] = p.r; row[(x * 2) + 1] = p.a; break;
                    case PngColorType.Rgb: row[x * 3] = p.r; row[(x * 3) + 1] = p.g; row[(x * 3) + 2] = p.b; break;
                    case PngColorType.Rgba: row[x * 4] = p.r; row[(x * 4) + 1] = p.g; row[(x * 4) + 2] = p.b; row[(x * 4) + 3] = p.a; break;
                    default: row[x] = paletteIndex![p]; break;
                }
            }
        }

        var filtered = Filter(raw, stride, channels, height, filter);
        byte[] compressed;
        using (var buffer = new MemoryStream())
        {
            using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(filtered);
            }
            compressed = buffer.ToArray();
        }

        using var output = new MemoryStream();
        output.Write(signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        ihdr[10] = 0;
        ihdr[11] = 0;
        ihdr[12] = 0;
        WriteChunk(output, "IHDR", ihdr);
        if (palette != null)
        {
            var plte = new byte[palette.Count * 3];
            for (var i = 0; i < palette.Count; i++)
            {
                plte[i * 3] = palette[i].r;
                plte[(i * 3) + 1] = palette[i].g;
                plte[(i * 3) + 2] = palette[i].b;
            }
            WriteChunk(output, "PLTE", plte);
            var lastOpaque = palette.FindLastIndex(c => c.a != 255);
            if (lastOpaque >= 0)
            {
                var trns = new byte[lastOpaque + 1];
                for (var i = 0; i < trns.Length; i++)
                {
                    trns[i] = palette[i].a;
                }
                WriteChunk(output, "tRNS", trns);
            }
        }
        WriteChunk(output, "IDAT", compressed);
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }
        output.Write(head);
        output.Write(data);
        var crc = Crc32.Append(Crc32.Compute(head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    private static byte[] Filter(byte[] raw, int stride, int bpp, int height, PngFilter filter)
    {
        var output = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var line = raw.AsSpan(y * stride, stride);
            var prior = y == 0 ? ReadOnlySpan<byte>.Empty : raw.AsSpan((y - 1) * stride, stride);
            var target = output.AsSpan((y * (stride + 1)) + 1, stride);
            if (filter != PngFilter.Adaptive)
            {
                output[y * (stride + 1)] = (byte)filter;
                FilterRow(filter, line, prior, bpp, target);
                continue;
            }
            // The usual heuristic: the filter whose output has the smallest sum of absolute signed bytes.
            var best = long.MaxValue;
            for (var f = PngFilter.None; f <= PngFilter.Paeth; f++)
            {
                FilterRow(f, line, prior, bpp, candidate);
                long sum = 0;
                foreach (var b in candidate)
                {
                    sum += b < 128 ? b : 256 - b;
                }
                if (sum < best)
                {
                    best = sum;
                    output[y * (stride + 1)] = (byte)f;
                    candidate.CopyTo(target);
                }
            }
        }
        return output;
    }

    private static void FilterRow(PngFilter filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> prior, int bpp, Span<byte> target)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = prior.IsEmpty ? 0 : prior[i];
            int c = i >= bpp && !prior.IsEmpty ? prior[i - bpp] : 0;
            var predicted = filter switch
            {
                PngFilter.Sub => a,
                PngFilter.Up => b,
                PngFilter.Average => (a + b) >> 1,
                PngFilter.Paeth => Paeth(a, b, c),
                _ => 0,
            };
            target[i] = (byte)(line[i] - predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Unfilter(Span<byte> data, int stride, int bpp, int rows, string source)
    {
        for (var y = 0; y < rows; y++)
        {
            var start = y * (stride + 1);
            var type = data[start];
            var line = data.Slice(start + 1, stride);
            var prior = y == 0 ? Span<byte>.Empty : data.Slice(start - stride, stride);
            switch (type)
            {
                case 0:
                    break;
                case 1:
                    for (var i = bpp; i < stride; i++)
                    {
                        line[i] += line[i - bpp];
                    }
                    break;
                case 2:
                    if (!prior.IsEmpty)
                    {
                        for (var i = 0; i < stride; i++)
                        {
                            line[i] += prior[i];
                        }
                    }
                    break;
                case 3:
                    for (var i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? line[i - bpp] : 0;
                        int b = prior.IsEmpty ? 0 : prior[i];
                        line[i] += (byte)((a + b) >> 1);
                    }
                    break;
                case 4:
                    for (var i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? line[i - bpp] : 0;
                        int b = prior.IsEmpty ? 0 : prior[i];
                        int c = i >= bpp && !prior.IsEmpty ? prior[i - bpp] : 0;
                        line[i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default:
                    throw new PngFormatException(source, $"scanline {y} has unknown filter type {type}");
            }
        }
    }

    private static byte[] Inflate(byte[] compressed, string source, long expected)
    {
        var raw = new byte[expected];
        var read = 0;
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new PngFormatException(source, $"image data is not a valid zlib stream ({e.Message})", e);
        }
        if (read < raw.Length)
        {
            throw new PngFormatException(source, $"image data is truncated: expected {expected} bytes after inflating, got {read}");
        }
        return raw;
    }

    private static PngHeader ReadChunks(ReadOnlySpan<byte> data, string source, out byte[]? palette, out byte[]? transparency, out byte[] imageData)
    {
        if (!IsPng(data))
        {
            throw new PngFormatException(source, data.Length < signature.Length ? $"only {data.Length} bytes, too short for a PNG" : "missing PNG signature");
        }
        palette = null;
        transparency = null;
        PngHeader? header = null;
        using var idat = new MemoryStream();
        var position = signature.Length;
        var sawEnd = false;
        while (!sawEnd)
        {
            if (data.Length - position < 12)
            {
                throw new PngFormatException(source, $"truncated at byte {position}: expected a chunk (no IEND)");
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            var typeBytes = data.Slice(position + 4, 4);
            var type = System.Text.Encoding.ASCII.GetString(typeBytes);
            if (length > int.MaxValue || length > data.Length - position - 12)
            {
                throw new PngFormatException(source, $"chunk '{type}' at byte {position} claims {length} bytes but only {data.Length - position - 12} remain");
            }
            var body = data.Slice(position + 8, (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + (int)length)..]);
            var actual = Crc32.Append(Crc32.Compute(typeBytes), body);
            if (stored != actual)
            {
                throw new PngFormatException(source, $"chunk '{type}' at byte {position} has a bad CRC (stored {stored:X8}, computed {actual:X8})");
            }
            if (header == null && type != "IHDR")
            {
                throw new PngFormatException(source, $"first chunk is '{type}', expected 'IHDR'");
            }
            switch (type)
            {
                case "IHDR":
                    if (header != null)
                    {
                        throw new PngFormatException(source, "more than one 'IHDR' chunk");
                    }
                    header = ParseHeader(body, source);
                    break;
                case "PLTE":
                    if (length % 3 != 0 || length == 0 || length > 768)
                    {
                        throw new PngFormatException(source, $"'PLTE' chunk has {length} bytes, expected 3 to 768 in threes");
                    }
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Bit 5 of the first letter clear marks a chunk the decoder must understand.
                    if ((typeBytes[0] & 0x20) == 0)
                    {
                        throw new PngFormatException(source, $"unknown critical chunk '{type}'");
                    }
                    break;
            }
            position += 12 + (int)length;
        }
        var h = header!.Value;
        if (h.ColorType == PngColorType.Palette && palette == null)
        {
            throw new PngFormatException(source, "palette image without a 'PLTE' chunk");
        }
        if (idat.Length == 0)
        {
            throw new PngFormatException(source, "no 'IDAT' chunk");
        }
        imageData = idat.ToArray();
        return h;
    }

    private static PngHeader ParseHeader(ReadOnlySpan<byte> body, string source)
    {
        if (body.Length != 13)
        {
            throw new PngFormatException(source, $"'IHDR' chunk has {body.Length} bytes, expected 13");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(body);
        var height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
        {
            throw new PngFormatException(source, $"image size {width}x{height} is outside 1..{MaxDimension} per side and {MaxPixels} pixels");
        }
        var depth = body[8];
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
