namespace Engine.Imaging;

/// <summary>The fields of a PNG 'IHDR' chunk and the sizes derived from them.</summary>
internal readonly record struct PngHeader(int Width, int Height, int BitDepth, PngColorType ColorType, bool Interlaced)
{
    public int Channels => ColorType switch
    {
        PngColorType.Greyscale or PngColorType.Palette => 1,
        PngColorType.GreyscaleAlpha => 2,
        PngColorType.Rgb => 3,
        _ => 4,
    };

    /// <summary>
    /// The fewest bytes the inflated image data can hold (the pixels without the scanlines' filter bytes); interlacing
    /// only adds to it.
    /// </summary>
    public long MinimumRawSize => (long)Height * ((((long)Width * Channels * BitDepth) + 7) / 8);
}
