using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A picture the renderer can sample. The CPU copy of the pixels is the truth; the renderer uploads it the first time
/// it sees the texture and again whenever <see cref="Version"/> changes.
/// </summary>
public class Texture
{
    private static int nextId;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, got {width}x{height}");
        }
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        Pixels = new Color32[width * height];
    }

    /// <summary>Unique for the life of the process; renderers key their GPU copies by it.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public Color32[] Pixels { get; private set; }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Set by <see cref="Release"/>; the renderer frees its copy.</summary>
    public bool IsReleased { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[(y * Width) + x] = c;

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != Pixels.Length)
        {
            throw new ArgumentException($"texture '{Name}' has {Pixels.Length} pixels, got {pixels.Length}", nameof(pixels));
        }
        pixels.CopyTo(Pixels);
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
        Apply();
    }

    /// <summary>Marks the pixels changed so the renderer uploads them once before the next draw.</summary>
    public void Apply() => Version++;

    public void Release() => IsReleased = true;

    public override string ToString() => $"Texture '{Name}' #{Id} {Width}x{Height}";
}
