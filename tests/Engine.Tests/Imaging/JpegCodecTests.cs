/*
 * Encodes small pictures as JPEG and judges the result by reading it back with StbImageSharp, a
 * separate decoder, so a mistake shared by an encoder and its own decoder cannot hide. JPEG is
 * lossy, so colours are compared within a range. Bad sizes, pixel counts and qualities must be
 * refused with a message that names the picture.
 */
using Engine.Imaging;
using Engine.Mathematics;
using StbImageSharp;

namespace Engine.Tests.Imaging;

public class JpegCodecTests
{
    [Fact]
    public void A_picture_comes_back_close_to_its_colours_and_lower_quality_is_smaller()
    {
        const int w = 32, h = 16;
        var pixels = new Color32[w * h];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Left half red, right half blue: blocks far from the edge keep their colour closely.
            pixels[i] = i % w < w / 2 ? new Color32(220, 20, 20, 255) : new Color32(20, 20, 220, 128);
        }

        var good = JpegCodec.Encode(pixels, w, h, 90);
        var small = JpegCodec.Encode(pixels, w, h, 10);
        var decoded = ImageResult.FromMemory(good, ColorComponents.RedGreenBlue);

        // FF D8 is the marker that starts a JPEG file.
        Assert.Equal((0xFF, 0xD8), (good[0], good[1]));
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.InRange(decoded.Data[0], 200, 240);
        // Blue of the last pixel in the top row, at byte 31 * 3 + 2 = 95. Its source alpha is 128,
        // so blending with black would give about 110 and fail the range.
        Assert.InRange(decoded.Data[((w - 1) * 3) + 2], 200, 240);
        Assert.True(small.Length < good.Length);
    }

    [Theory]
    [InlineData(0, 1, 1, 50, "cannot encode a 0x1 image")]
    [InlineData(2, 2, 3, 50, "needs 4 pixels, got 3")]
    [InlineData(1, 1, 1, 0, "quality 0 is outside 1..100")]
    [InlineData(1, 1, 1, 101, "quality 101 is outside 1..100")]
    public void Bad_arguments_are_refused_with_the_reason(int w, int h, int count, int quality, string expected)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException; the message is
        // what tells the cases apart.
        var error = Assert.ThrowsAny<ArgumentException>(() => JpegCodec.Encode(new Color32[count], w, h, quality, "shot"));

        Assert.Contains(expected, error.Message);
        Assert.Contains("'shot'", error.Message);
    }
}
