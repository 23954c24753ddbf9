/*
 * Loads a saved PNG into memory and lets tests ask about the colours in it. Load decodes the file,
 * the indexer turns bottom-left coordinates into the top-first order of the decoded rows, and
 * Count and InkColumns scan rectangles through that indexer. Near is the colour comparison for
 * such scans and for single pixels.
 */
using Engine.Imaging;
using Engine.Mathematics;

namespace Halvern.Desktop.Tests;

/// <summary>A saved frame, addressed like the screen: pixels, origin bottom-left.</summary>
internal sealed class Screenshot
{
    private readonly Color32[] pixels;

    private Screenshot(Color32[] pixels, int width, int height)
    {
        this.pixels = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var data = File.ReadAllBytes(path);
        var px = PngCodec.DecodePixels(data, path, out int w, out int h);
        return new Screenshot(px, w, h);
    }

    /// <summary>
    /// Rows are stored top first, so y is flipped: with Height 960, y = 0 reads row 959 and y = 959
    /// reads row 0.
    /// </summary>
    public Color32 this[int x, int y] => pixels[((Height - 1 - y) * Width) + x];

    public Color32 At(System.Numerics.Vector2 p) => this[(int)p.X, (int)p.Y];

    /// <summary>Pixels of <paramref name="r"/> that satisfy <paramref name="test"/>.</summary>
    public int Count(Rect r, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
        {
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                if (test(this[x, y]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>The leftmost and rightmost columns of <paramref name="r"/> holding a pixel that passes <paramref name="test"/>.</summary>
    public (int Left, int Right) InkColumns(Rect r, Func<Color32, bool> test)
    {
        // Without a match these start values are returned as they are, so a check against real
        // screen columns fails.
        int left = int.MaxValue, right = int.MinValue;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
        {
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                if (test(this[x, y]))
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }
        return (left, right);
    }

    /// <summary>
    /// Compares each channel on its own and ignores alpha.
    /// </summary>
    public static bool Near(Color32 a, Color32 b, int tolerance = 3) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
