namespace Engine.Text;

/// <summary>
/// One rasterized glyph: an 8-bit coverage bitmap (rows from the top), where its top-left lies from the pen position
/// on the baseline (<see cref="Left"/> to the right, <see cref="Top"/> up), and the advance in pixels.
/// </summary>
public readonly struct GlyphBitmap
{
    public GlyphBitmap(int width, int height, int left, int top, float advance, byte[] coverage)
    {
        if (width < 0 || height < 0 || coverage.Length < width * height)
        {
            throw new ArgumentException($"glyph bitmap of {width}x{height} needs {width * height} coverage bytes, got {coverage.Length}", nameof(coverage));
        }
        Width = width;
        Height = height;
        Left = left;
        Top = top;
        Advance = advance;
        Coverage = coverage;
    }

    public int Width { get; }
    public int Height { get; }
    public int Left { get; }
    public int Top { get; }
    public float Advance { get; }

    /// <summary>Row-major coverage, 0 (none) to 255 (full), row 0 at the top.</summary>
    public byte[] Coverage { get; }

    /// <summary>A glyph without ink (a space) that only advances.</summary>
    public static GlyphBitmap Empty(float advance) => new(0, 0, 0, 0, advance, []);
}
