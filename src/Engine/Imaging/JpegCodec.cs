using Engine.Mathematics;
using Engine.Rendering;
using StbImageWriteSharp;

namespace Engine.Imaging;

/// <summary>JPEG writing over the stb image writer: lossy, small, for pictures such as screenshots. Alpha is dropped.</summary>
public static class JpegCodec
{
    /// <summary>Encodes a texture's pixels as a baseline JPEG of <paramref name="quality"/> (1 to 100).</summary>
    public static byte[] Encode(Texture texture, int quality) =>
        Encode(texture.Pixels, texture.Width, texture.Height, quality, texture.Name);

    /// <summary>Encodes row-major pixels (row 0 at the top) as a baseline JPEG of <paramref name="quality"/> (1 to 100).</summary>
    /// <exception cref="ArgumentException">The size, the pixel count or the quality is out of range.</exception>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, int quality, string name = "")
    {
        if (width <= 0 || height <= 0 || width > PngCodec.MaxDimension || height > PngCodec.MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"JPEG '{name}': cannot encode a {width}x{height} image");
        }
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"JPEG '{name}': {width}x{height} needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        }
        if (quality is < 1 or > 100)
        {
            throw new ArgumentOutOfRangeException(nameof(quality), $"JPEG '{name}': quality {quality} is outside 1..100");
        }
        var rgb = new byte[pixels.Length * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgb[i * 3] = pixels[i].r;
            rgb[(i * 3) + 1] = pixels[i].g;
            rgb[(i * 3) + 2] = pixels[i].b;
        }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, output, quality);
        return output.ToArray();
    }
}
