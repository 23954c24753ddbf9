using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine.Imaging;

/// <summary>
/// PNG reading and writing over the stb image libraries. Every file is first checked chunk by chunk (CRCs, header,
/// critical chunks, enough image data; see <see cref="PngStructure"/>), so a damaged or forged file fails with a clear
/// message before any large buffer exists; the library then decodes every colour type and bit depth, interlaced or
/// not. Encodes 8-bit images of the five colour types; the output depends only on the pixels and the colour type.
/// </summary>
public static class PngCodec
{
    /// <summary>The largest width or height accepted, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxDimension = 16384;

    /// <summary>The largest pixel count accepted.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => PngStructure.HasSignature(data);

    /// <summary>
    /// Decodes a PNG into a new texture named <paramref name="name"/>, which keeps the decoded pixels themselves until a
    /// renderer holds them (<see cref="Texture.KeepPixels"/> is off).
    /// </summary>
    /// <exception cref="PngFormatException">The data is not a valid PNG; the message says what is wrong.</exception>
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        var pixels = DecodePixels(data, name, out var width, out var height);
        var texture = Texture.Adopt(width, height, pixels, name);
        texture.KeepPixels = false;
        return texture;
    }

    /// <summary>Decodes a PNG into row-major RGBA pixels, row 0 at the top.</summary>
    /// <remarks>
    /// The library decodes into unmanaged memory, read in place from <paramref name="data"/>; the one managed buffer
    /// allocated at full size is the array returned, so a picture costs its size once, not three times.
    /// </remarks>
    /// <exception cref="PngFormatException">The data is not a valid PNG; the message says what is wrong.</exception>
    public static unsafe Color32[] DecodePixels(ReadOnlySpan<byte> data, string source, out int width, out int height)
    {
        var decoded = DecodeUnmanaged(data, source, out width, out height);
        try
        {
            var pixels = new Color32[(long)width * height];
            new ReadOnlySpan<byte>(decoded, pixels.Length * 4).CopyTo(MemoryMarshal.AsBytes(pixels.AsSpan()));
            return pixels;
        }
        finally
        {
            Marshal.FreeHGlobal((IntPtr)decoded);
        }
    }

    /// <summary>
    /// Decodes a PNG and hands its row-major pixels (row 0 at the top) to <paramref name="use"/> without keeping them:
    /// no managed buffer of the picture's size is made, so a picture read once for a copy leaves nothing behind.
    /// </summary>
    /// <exception cref="PngFormatException">The data is not a valid PNG; the message says what is wrong.</exception>
    public static unsafe void DecodeTransient<TState>(ReadOnlySpan<byte> data, string source, TState state, ReadOnlySpanAction<Color32, TState> use)
        where TState : allows ref struct
    {
        ArgumentNullException.ThrowIfNull(use);
        var decoded = DecodeUnmanaged(data, source, out var width, out var height);
        try
        {
            use(new ReadOnlySpan<Color32>(decoded, width * height), state);
        }
        finally
        {
            Marshal.FreeHGlobal((IntPtr)decoded);
        }
    }

    /// <summary>The width and height a PNG's header gives, after checking the whole file's structure.</summary>
    /// <exception cref="PngFormatException">The data is not a valid PNG; the message says what is wrong.</exception>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data, string source)
    {
        var header = PngStructure.Check(data, source);
        return (header.Width, header.Height);
    }

    // The library's RGBA pixels in unmanaged memory, which the caller frees with Marshal.FreeHGlobal (its malloc is
    // AllocHGlobal).
    private static unsafe byte* DecodeUnmanaged(ReadOnlySpan<byte> data, string source, out int width, out int height)
    {
        var header = PngStructure.Check(data, source);
        int x, y, components;
        byte* decoded;
        fixed (byte* input = data)
        {
            using var stream = new UnmanagedMemoryStream(input, data.Length);
            try
            {
                decoded = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &x, &y, &components, 4);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException)
            {
                throw new PngFormatException(source, DescribeDecodeFailure(e.Message, header), e);
            }
        }
        if (decoded is null)
        {
            throw new PngFormatException(source, DescribeDecodeFailure(StbImage.stbi__g_failure_reason ?? "no reason given", header));
        }
        if (x != header.Width || y != header.Height)
        {
            Marshal.FreeHGlobal((IntPtr)decoded);
            throw new PngFormatException(source, $"decoded {x}x{y} pixels where the header says {header.Width}x{header.Height}");
        }
        width = x;
        height = y;
        return decoded;
    }

    /// <summary>Encodes a texture's pixels as an 8-bit PNG.</summary>
    public static byte[] Encode(Texture texture, PngColorType colorType = PngColorType.Rgba) =>
        Encode(texture.Pixels, texture.Width, texture.Height, colorType, texture.Name);

    /// <summary>
    /// Encodes row-major pixels (row 0 at the top) as an 8-bit PNG of the given colour type. Greyscale types keep the red
    /// channel; types without alpha drop it; a palette holds the distinct colours in order of first appearance.
    /// </summary>
    /// <exception cref="ArgumentException">The pixel count does not match, or a palette image has more than 256 colours.</exception>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, PngColorType colorType = PngColorType.Rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"PNG '{name}': cannot encode a {width}x{height} image");
        }
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"PNG '{name}': {width}x{height} needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        }
        if (colorType == PngColorType.Palette)
        {
            return EncodePalette(pixels, width, height, name);
        }
        var (channels, components) = colorType switch
        {
            PngColorType.Greyscale => (1, WriteComponents.Grey),
            PngColorType.GreyscaleAlpha => (2, WriteComponents.GreyAlpha),
            PngColorType.Rgb => (3, WriteComponents.RedGreenBlue),
            PngColorType.Rgba => (4, WriteComponents.RedGreenBlueAlpha),
            _ => throw new ArgumentOutOfRangeException(nameof(colorType), $"PNG '{name}': unknown colour type {colorType}"),
        };
        var samples = new byte[pixels.Length * channels];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var at = i * channels;
            switch (colorType)
            {
                case PngColorType.Greyscale: samples[at] = p.r; break;
                case PngColorType.GreyscaleAlpha: samples[at] = p.r; samples[at + 1] = p.a; break;
                case PngColorType.Rgb: samples[at] = p.r; samples[at + 1] = p.g; samples[at + 2] = p.b; break;
                default: samples[at] = p.r; samples[at + 1] = p.g; samples[at + 2] = p.b; samples[at + 3] = p.a; break;
            }
        }
        return Write(samples, width, height, components);
    }

    private static byte[] Write(byte[] samples, int width, int height, WriteComponents components)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(samples, width, height, components, output);
        return output.ToArray();
    }

    // The writer has no palette mode, but a palette image's scanlines are one byte an index, filtered and compressed
    // exactly as 8-bit greyscale: write the indices as greyscale, then mark the header as palette and add PLTE/tRNS.
    private static byte[] EncodePalette(ReadOnlySpan<Color32> pixels, int width, int height, string name)
    {
        // Signature (8) and IHDR (4 length + 4 type + 13 data + 4 CRC) come first in what the writer produces.
        const int headerEnd = 8 + 25;
        var palette = new List<Color32>();
        var paletteIndex = new Dictionary<Color32, byte>();
        var indices = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (!paletteIndex.TryGetValue(p, out var index))
            {
                if (palette.Count == 256)
                {
                    throw new ArgumentException($"PNG '{name}': more than 256 colours do not fit a palette", nameof(pixels));
                }
                index = (byte)palette.Count;
                paletteIndex[p] = index;
                palette.Add(p);
            }
            indices[i] = index;
        }
        var grey = Write(indices, width, height, WriteComponents.Grey);
        if (grey.Length < headerEnd || !grey.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidOperationException($"PNG '{name}': the image writer did not start with a header chunk");
        }

        var plte = new byte[palette.Count * 3];
        for (var i = 0; i < palette.Count; i++)
        {
            plte[i * 3] = palette[i].r;
            plte[(i * 3) + 1] = palette[i].g;
            plte[(i * 3) + 2] = palette[i].b;
        }
        var lastTranslucent = palette.FindLastIndex(c => c.a != 255);
        var trns = new byte[lastTranslucent + 1];
        for (var i = 0; i < trns.Length; i++)
        {
            trns[i] = palette[i].a;
        }

        using var output = new MemoryStream(grey.Length + plte.Length + trns.Length + 24);
        var ihdr = grey.AsSpan(16, 13).ToArray();
        ihdr[9] = (byte)PngColorType.Palette;
        output.Write(grey.AsSpan(0, 8));
        WriteChunk(output, "IHDR"u8, ihdr);
        WriteChunk(output, "PLTE"u8, plte);
        if (trns.Length > 0)
        {
            WriteChunk(output, "tRNS"u8, trns);
        }
        output.Write(grey.AsSpan(headerEnd));
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, PngStructure.ChunkCrc(type, data));
        output.Write(number);
    }

    // The decoder's own reasons are terse ("not enough pixels"); say what they mean for this file.
    private static string DescribeDecodeFailure(string reason, PngHeader header) => reason switch
    {
        "not enough pixels" => $"image data is truncated: it holds fewer bytes than the {header.Width}x{header.Height} header needs",
        "invalid filter" => "a scanline has an unknown filter type",
        "bad zlib header" or "no preset dict" or "bad compression" or "bad codelengths" or "bad sizes" or "bad huffman code"
            or "bad dist" or "unexpected end" or "read past buffer" or "output buffer limit" or "bad png" or "zlib corrupt"
            => $"image data is not a valid zlib stream ({reason})",
        _ => $"image data cannot be decoded ({reason})",
    };
}
