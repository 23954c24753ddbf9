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
        : this(width, height, name, null, false)
    {
    }

    private Texture(int width, int height, string name, Color32[]? pixels, bool blankUntilUsed)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, got {width}x{height}");
        }
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        if (blankUntilUsed)
        {
            readBack = static t => new Color32[t.Width * t.Height];
        }
        else
        {
            this.pixels = pixels ?? new Color32[width * height];
        }
    }

    /// <summary>
    /// A texture whose memory pixels are made (blank) only when first used: a render texture drawn on the GPU never
    /// needs them.
    /// </summary>
    protected Texture(int width, int height, string name, bool blankUntilUsed)
        : this(width, height, name, null, blankUntilUsed)
    {
    }

    /// <summary>A texture that keeps <paramref name="pixels"/> themselves, not a copy: a decoded picture lives once.</summary>
    public static Texture Adopt(int width, int height, Color32[] pixels, string name)
    {
        if (pixels.Length != (long)width * height)
        {
            throw new ArgumentException($"texture '{name}' of {width}x{height} cannot keep {pixels.Length} pixels", nameof(pixels));
        }
        return new Texture(width, height, name, pixels, false);
    }

    /// <summary>
    /// A picture whose pixels are made by <paramref name="decode"/> only when first read: one that is copied elsewhere
    /// through a transient decode never holds them. Once read they stay, or go once on the GPU as any picture's do.
    /// </summary>
    internal static Texture DecodedOnRead(int width, int height, string name, Func<Color32[]> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        return new Texture(width, height, name, null, blankUntilUsed: true) { decodeOnRead = decode, readBack = null, KeepPixels = false };
    }

    /// <summary>Unique for the life of the process; renderers key their GPU copies by it.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The same as <see cref="Name"/>, <see cref="Width"/>, <see cref="Height"/> and <see cref="FilterMode"/>, under the names callers know.</summary>
    public string name
    {
        get => Name;
        set => Name = value;
    }

    public int width => Width;
    public int height => Height;

    public FilterMode filterMode
    {
        get => FilterMode;
        set => FilterMode = value;
    }

    private Color32[]? pixels;
    private Func<Texture, Color32[]>? readBack;
    private Func<Color32[]>? decodeOnRead;

    /// <summary>
    /// Row-major pixels, row 0 at the top. When a renderer has let go of them (see <see cref="KeepPixels"/>) the first
    /// read fetches them back from its copy, and they are kept from then on.
    /// </summary>
    public Color32[] Pixels
    {
        get => pixels ??= decodeOnRead is null ? TakeBack() : TakeDecoded();
        private set
        {
            pixels = value;
            readBack = null;
            decodeOnRead = null;
        }
    }

    /// <summary>
    /// Whether the pixels stay in memory once a renderer holds its own copy. True unless set otherwise: decoded
    /// pictures, which nothing writes and little reads, set it false, so each lives once, on the GPU.
    /// </summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>Whether the pixels are in memory now (false once a renderer has let go of them).</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>
    /// Called by a renderer whose copy holds the current pixels: the memory copy goes, and <paramref name="fetch"/> gives
    /// them back (on the renderer's thread) should anything read them later. Does nothing while <see cref="KeepPixels"/>.
    /// </summary>
    public void LetGoOfPixels(Func<Texture, Color32[]> fetch)
    {
        ArgumentNullException.ThrowIfNull(fetch);
        if (KeepPixels || pixels is null)
        {
            return;
        }
        readBack = fetch;
        pixels = null;
    }

    private Color32[] TakeBack()
    {
        var fetch = readBack ?? throw new InvalidOperationException($"texture '{Name}' has neither pixels nor a copy to read them back from");
        readBack = null;
        // Read once, read again: the pixels stay from now on.
        KeepPixels = true;
        var back = fetch(this);
        return back.Length == Width * Height ? back : throw new InvalidOperationException($"texture '{Name}' read back {back.Length} pixels, not {Width}x{Height}");
    }

    private Color32[] TakeDecoded()
    {
        var decoded = decodeOnRead!();
        decodeOnRead = null;
        return decoded.Length == Width * Height ? decoded : throw new InvalidOperationException($"texture '{Name}' decoded {decoded.Length} pixels, not {Width}x{Height}");
    }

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

    /// <summary>A texture holding a copy of <paramref name="pixels"/> (row 0 at the top).</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<Color32> pixels, string name = "")
    {
        var t = new Texture(width, height, name);
        t.SetPixels(pixels);
        return t;
    }

    /// <summary>Decodes a PNG file's bytes into a new texture; a broken file fails with what is wrong and <paramref name="name"/>.</summary>
    public static Texture FromPng(ReadOnlySpan<byte> png, string name) => Imaging.PngCodec.Decode(png, name);

    /// <summary>Reads and decodes a PNG file; a missing or broken file fails with its path.</summary>
    public static Texture FromPngFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot read the picture '{path}': {e.Message}", e);
        }
        return FromPng(bytes, path);
    }

    /// <summary>Replaces size and pixels with a decoded PNG, and marks the texture for upload.</summary>
    public void LoadImage(ReadOnlySpan<byte> png)
    {
        var pixels = Imaging.PngCodec.DecodePixels(png, Name, out int w, out int h);
        Width = w;
        Height = h;
        Pixels = pixels;
        Apply();
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPNG() => Imaging.PngCodec.Encode(this);

    /// <summary>
    /// Copies the <paramref name="source"/> rectangle (pixels, origin bottom-left) of <see cref="RenderTexture.active"/>
    /// into this texture at (<paramref name="destX"/>, <paramref name="destY"/>) from its bottom-left. Call
    /// <see cref="Apply"/> to upload the result.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = RenderTexture.active ?? throw new InvalidOperationException($"ReadPixels into '{Name}' needs RenderTexture.active to be set");
        ReadPixels(from, source, destX, destY);
    }

    /// <summary>Copies the whole picture of <paramref name="source"/> into this texture (same size), and marks it for upload.</summary>
    public void ReadPixels(RenderTexture source)
    {
        if (source.Width != Width || source.Height != Height)
        {
            throw new ArgumentException($"'{source.Name}' is {source.Width}x{source.Height} but '{Name}' is {Width}x{Height}", nameof(source));
        }
        ReadPixels(source, new Rect(0, 0, Width, Height), 0, 0);
        Apply();
    }

    private void ReadPixels(RenderTexture from, Rect source, int destX, int destY)
    {
        // The whole picture is read only to copy a part of it: a pooled buffer, not a large array left for the collector
        // on every card drawn.
        var rented = System.Buffers.ArrayPool<Color32>.Shared.Rent(from.Width * from.Height);
        try
        {
            var all = rented.AsSpan(0, from.Width * from.Height);
            all.Clear();
            Hosting.EngineHost.RequireCurrent().Render.Offscreen.ReadPixels(from, all);
            CopyRect(from, all, source, destX, destY);
        }
        finally
        {
            System.Buffers.ArrayPool<Color32>.Shared.Return(rented);
        }
    }

    private void CopyRect(RenderTexture from, ReadOnlySpan<Color32> all, Rect source, int destX, int destY)
    {
        int sx = (int)source.x, sy = (int)source.y, w = (int)source.width, h = (int)source.height;
        for (int row = 0; row < h; row++)
        {
            int srcY = sy + row, dstY = destY + row;
            if (srcY < 0 || srcY >= from.Height || dstY < 0 || dstY >= Height)
            {
                continue;
            }
            for (int col = 0; col < w; col++)
            {
                int srcX = sx + col, dstX = destX + col;
                if (srcX >= 0 && srcX < from.Width && dstX >= 0 && dstX < Width)
                {
                    Pixels[((Height - 1 - dstY) * Width) + dstX] = all[((from.Height - 1 - srcY) * from.Width) + srcX];
                }
            }
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them once before the next draw.</summary>
    public void Apply() => Version++;

    public void Release() => IsReleased = true;

    public override string ToString() => $"Texture '{Name}' #{Id} {Width}x{Height}";
}
