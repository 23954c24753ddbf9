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

    public int BitsPerPixel => Channels * BitDepth;

    /// <summary>Bytes to the corresponding byte of the previous pixel, as the filters define it (at least 1).</summary>
    public int BytesPerPixel => Math.Max(1, BitsPerPixel / 8);

    /// <summary>Bytes of one scanline of <paramref name="width"/> pixels, without its filter byte.</summary>
    public int Stride(int width) => (int)((((long)width * BitsPerPixel) + 7) / 8);

    /// <summary>Bytes the inflated image data must hold.</summary>
    public long RawSize
    {
        get
        {
            if (!Interlaced)
            {
                return (long)Height * (Stride(Width) + 1);
            }
            long total = 0;
            for (var p = 0; p < 7; p++)
            {
                var w = Adam7.PassSize(Width, Adam7.X0[p], Adam7.Dx[p]);
                var h = Adam7.PassSize(Height, Adam7.Y0[p], Adam7.Dy[p]);
                if (w > 0 && h > 0)
                {
                    total += (long)h * (Stride(w) + 1);
                }
            }
            return total;
        }
    }
}
