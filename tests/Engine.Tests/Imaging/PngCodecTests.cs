/*
 * Checks the PNG codec in both directions. Pixels written by the encoder must come back unchanged,
 * and files assembled by PngTestFiles cover what needs exact control over the bytes: low and
 * 16-bit depths, transparency chunks, interlacing and broken structure. Damaged or forged files
 * must fail with a PngFormatException whose message states the fault. Two tests also measure the
 * memory allocated on the current thread, so work added to the decoder can break them even when
 * the pixels are right.
 */
using Engine.Imaging;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Imaging;

public class PngCodecTests
{
    [Theory]
    [InlineData(PngColorType.Greyscale)]
    [InlineData(PngColorType.GreyscaleAlpha)]
    [InlineData(PngColorType.Rgb)]
    [InlineData(PngColorType.Rgba)]
    [InlineData(PngColorType.Palette)]
    public void Encoded_pixels_decode_unchanged(PngColorType type)
    {
        // 13x7: odd sizes so filters meet row ends and the first column; values vary so every predictor matters.
        const int w = 13, h = 7;
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The sum goes up to 1926 and wraps in the cast to a byte, so neighbouring samples
                // jump instead of rising evenly.
                var v = (byte)((x * 37) + (y * 91) + (x * y * 13));
                // Each pattern keeps to what its colour type can store, or the exact comparison
                // would fail: greyscale has equal channels, and types without alpha stay at 255.
                // The palette pattern yields 5 * 3 * 2 = 30 colours, well within the 256 entries a
                // palette can hold.
                var c = type switch
                {
                    PngColorType.Greyscale => new Color32(v, v, v, 255),
                    PngColorType.GreyscaleAlpha => new Color32(v, v, v, (byte)(255 - (x * 19))),
                    PngColorType.Rgb => new Color32(v, (byte)(v * 3), (byte)(x * 20), 255),
                    PngColorType.Rgba => new Color32(v, (byte)(v * 3), (byte)(x * 20), (byte)(y * 40)),
                    _ => new Color32((byte)((x % 5) * 50), (byte)((y % 3) * 100), 7, (byte)(x % 2 == 0 ? 255 : 128)),
                };
                pixels[(y * w) + x] = c;
            }
        }

        var png = PngCodec.Encode(pixels, w, h, type, "round");
        var decoded = PngCodec.DecodePixels(png, "round", out var dw, out var dh);

        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(pixels, decoded);
    }

    [Fact]
    public void Encoding_is_deterministic_and_decodes_to_a_texture_with_row_zero_on_top()
    {
        var texture = new Texture(2, 2, "t");
        // Two opposite corners are marked, so a picture flipped in either direction would put the
        // colours in the wrong place.
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(1, 1, new Color32(0, 0, 255, 255));

        var a = PngCodec.Encode(texture);
        var b = PngCodec.Encode(texture);
        var back = PngCodec.Decode(a, "t");

        Assert.Equal(a, b);
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), back.GetPixel(1, 1));
        Assert.Equal("t", back.Name);
    }

    [Theory]
    // 1-bit greyscale: 0b10110000 -> white, black, white, white
    [InlineData(PngColorType.Greyscale, 1, new byte[] { 0b1011_0000 }, new byte[] { 255, 0, 255, 255 })]
    // 2-bit greyscale: 3, 0, 1, 2 -> 255, 0, 85, 170
    [InlineData(PngColorType.Greyscale, 2, new byte[] { 0b11_00_01_10 }, new byte[] { 255, 0, 85, 170 })]
    // 4-bit greyscale: 15, 0, 8, 1 -> 255, 0, 136, 17
    [InlineData(PngColorType.Greyscale, 4, new byte[] { 0xF0, 0x81 }, new byte[] { 255, 0, 136, 17 })]
    // 16-bit greyscale keeps the high byte
    [InlineData(PngColorType.Greyscale, 16, new byte[] { 0xFF, 0x00, 0x00, 0xFF, 0x80, 0x01, 0x12, 0x34 }, new byte[] { 255, 0, 128, 18 })]
    public void Low_and_high_bit_depths_scale_to_eight_bits(PngColorType type, byte depth, byte[] row, byte[] expectedGrey)
    {
        // Every case is a single row of four pixels. At 1 bit they fill just the high half of the
        // byte, and the low four bits are padding the decoder has to ignore.
        var png = PngTestFiles.Build(4, 1, depth, type, interlaced: false, Rows(row));

        var pixels = PngCodec.DecodePixels(png, "depth", out _, out _);

        Assert.Equal(expectedGrey, pixels.Select(p => p.r).ToArray());
        Assert.All(pixels, p => Assert.Equal(255, p.a));
    }

    [Fact]
    public void Packed_palette_uses_palette_and_transparency_chunks()
    {
        byte[] plte = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];
        // Holds alpha for the first two palette entries only; entries beyond the end of the chunk
        // are opaque, hence 255 for the last two pixels.
        byte[] trns = [0, 128];
        // 2-bit indices 0, 1, 2, 3
        var png = PngTestFiles.Build(4, 1, 2, PngColorType.Palette, false, Rows([0b00_01_10_11]), plte, trns);

        var pixels = PngCodec.DecodePixels(png, "pal", out _, out _);

        Assert.Equal(
            new[] { new Color32(10, 20, 30, 0), new Color32(40, 50, 60, 128), new Color32(70, 80, 90, 255), new Color32(100, 110, 120, 255) },
            pixels);
    }

    [Fact]
    public void Rgb_transparency_key_makes_that_colour_transparent()
    {
        // The key is stored as three big-endian 16-bit samples even in an 8-bit image, so these
        // bytes mean the colour (1, 2, 3), which is the first pixel.
        byte[] trns = [0, 1, 0, 2, 0, 3];
        var png = PngTestFiles.Build(2, 1, 8, PngColorType.Rgb, false, Rows([1, 2, 3, 4, 5, 6]), null, trns);

        var pixels = PngCodec.DecodePixels(png, "key", out _, out _);

        Assert.Equal(0, pixels[0].a);
        Assert.Equal(255, pixels[1].a);
    }

    [Fact]
    public void Adam7_interlaced_image_decodes_to_the_same_pixels()
    {
        // Neither side is a multiple of 8, so passes end partway through the interlace pattern,
        // yet both exceed 4, so all seven passes contribute pixels.
        const int w = 11, h = 9;
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            rgba[i] = (byte)(i * 7);
        }
        var png = PngTestFiles.Build(w, h, 8, PngColorType.Rgba, true, PngTestFiles.Adam7Rows(rgba, w, h, 4));

        var pixels = PngCodec.DecodePixels(png, "adam7", out _, out _);

        for (var i = 0; i < w * h; i++)
        {
            Assert.Equal(new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]), pixels[i]);
        }
    }

    /// <summary>
    /// Each entry holds a label, a function that damages a good file, and a piece of the expected
    /// message. The offsets follow the PNG layout: IHDR data begins at 8 + 4 + 4 = 16, and an empty
    /// IEND chunk takes 12 bytes. Changing byte 19 turns the width from 16 into 74, still a
    /// plausible size, so the checksum has to catch it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Corruptions() => new()
    {
        { "not a png", png => "GIF89a-not-a-png"u8.ToArray(), "missing PNG signature" },
        { "too short", png => png[..5], "too short" },
        { "corrupt IDAT byte", png => Flip(png, PngTestFiles.ChunkDataOffset(png, "IDAT") + 2), "'IDAT'" },
        { "corrupt IHDR byte", png => Flip(png, 16 + 3), "bad CRC" },
        { "cut in the middle", png => png[..(png.Length / 2)], "remain" },
        { "IEND missing", png => png[..^12], "no IEND" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Damaged_files_fail_with_a_message_naming_the_fault(string what, Func<byte[], byte[]> damage, string expected)
    {
        var noisy = Enumerable.Range(0, 256).Select(i => new Color32((byte)(i * 151), (byte)(i * 73), (byte)(i * 29), 255)).ToArray();
        var good = PngCodec.Encode(noisy, 16, 16, PngColorType.Rgba, "x");

        // The second argument is a label for messages, not a file that is opened; the bytes come
        // from memory.
        var error = Assert.Throws<PngFormatException>(() => PngCodec.DecodePixels(damage(good), "ui/icons/gold.png", out _, out _));

        Assert.Contains(expected, error.Message);
        Assert.Contains("ui/icons/gold.png", error.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Image_data_shorter_than_the_header_promises_is_reported()
    {
        // Valid zlib, valid CRCs, but only one of the two rows.
        var png = PngTestFiles.Build(2, 2, 8, PngColorType.Greyscale, false, Rows([1, 2]));

        var error = Assert.Throws<PngFormatException>(() => PngCodec.DecodePixels(png, "short", out _, out _));

        Assert.Contains("image data is truncated", error.Message);
    }

    [Theory]
    [InlineData("filter", "unknown filter type")]
    [InlineData("critical", "unknown critical chunk 'ZZZZ'")]
    [InlineData("zlib", "not a valid zlib stream")]
    [InlineData("depth", "bit depth 4 is not allowed")]
    [InlineData("size", "image size 0x1")]
    public void Invalid_structure_is_refused(string fault, string expected)
    {
        // Each file breaks one rule. PNG filters run from 0 to 4, so 9 is unknown; a capital first
        // letter marks a chunk as critical, so a decoder may not skip ZZZZ; and RGB allows 8 or 16
        // bits per sample, not 4.
        byte[] png = fault switch
        {
            "filter" => PngTestFiles.Build(1, 1, 8, PngColorType.Greyscale, false, [9, 0]),
            "critical" => PngTestFiles.Insert(PngTestFiles.Build(1, 1, 8, PngColorType.Greyscale, false, [0, 0]), "ZZZZ", [1]),
            "zlib" => PngTestFiles.BuildRaw(1, 1, 8, PngColorType.Greyscale, false, [1, 2, 3, 4, 5]),
            "depth" => PngTestFiles.Build(1, 1, 4, PngColorType.Rgb, false, [0, 0]),
            _ => PngTestFiles.Build(0, 1, 8, PngColorType.Greyscale, false, [0]),
        };

        var error = Assert.Throws<PngFormatException>(() => PngCodec.DecodePixels(png, "bad", out _, out _));

        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The cases meet different limits. 100000x1 has few pixels but too long a side; 16384x16384
    /// has a permitted side but too many pixels; 16384x4096 passes both and fails because its 16384
    /// * 4096 * 4 bytes cannot come from 12 compressed ones.
    /// </summary>
    [Theory]
    [InlineData(16384, 4096, "12 compressed bytes cannot hold the 268435456 bytes")]
    [InlineData(100000, 1, "image size 100000x1 is outside")]
    [InlineData(16384, 16384, "image size 16384x16384 is outside")]
    public void A_forged_size_fails_before_anything_is_allocated_for_it(int width, int height, string expected)
    {
        var png = PngTestFiles.Build(width, height, 8, PngColorType.Rgba, false, [0, 1, 2, 3]);
        // Read after the file is built, so that only the decoder's allocations and the exception
        // are counted, against a limit of 1 MiB.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<PngFormatException>(() => PngCodec.DecodePixels(png, "forged", out _, out _));

        Assert.Contains(expected, error.Message);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024 * 1024);
    }

    [Fact]
    public void A_decoded_picture_is_allocated_once_and_kept_by_its_texture()
    {
        var pixels = new Color32[256 * 256];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32((byte)i, (byte)(i >> 8), (byte)(i * 7), 255);
        }
        var png = PngCodec.Encode(pixels, 256, 256);
        // A first decode takes the one-time allocations, which would otherwise be counted in the
        // measured one.
        PngCodec.Decode(png, "warm");
        var before = GC.GetAllocatedBytesForCurrentThread();

        var texture = PngCodec.Decode(png, "once");

        long size = pixels.Length * 4L;
        // The pixels take 65536 * 4 = 262144 bytes and 64 KiB is allowed on top, so a second full
        // copy of the picture would break the upper bound.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, size, size + (64 * 1024));
        Assert.Equal(pixels, texture.Pixels);
    }

    /// <summary>
    /// Puts filter type 0, meaning unfiltered, in front of each row, as PNG scanlines require.
    /// </summary>
    private static byte[] Rows(params byte[][] rows) => rows.SelectMany(r => new byte[] { 0 }.Concat(r)).ToArray();

    /// <summary>
    /// Works on a copy, so the good file stays intact. The XOR mask is not zero, so the byte is
    /// certain to change.
    /// </summary>
    private static byte[] Flip(byte[] data, int index)
    {
        var copy = (byte[])data.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }
}
