namespace Engine.Text;

/// <summary>
/// A TrueType font: metrics and the character map read from the file, and one glyph atlas per pixel size made on
/// first use. Sizes follow the rasterizer's convention: a pixel size is the height from the descender line to the
/// ascender line, so the scale is pixelSize / (ascender - descender).
/// </summary>
public sealed class Font
{
    private static Font? defaultFont;
    private readonly byte[] data;
    private readonly FontTables tables;
    private readonly Dictionary<int, FontAtlas> atlases = new();

    private Font(string name, byte[] data, FontTables tables)
    {
        Name = name;
        this.data = data;
        this.tables = tables;
    }

    /// <summary>
    /// The font texts use when they name none. Unless set, the first read loads "DejaVuSans" from the content
    /// fonts folder (see <see cref="FontLibrary.FindContentFolder"/>).
    /// </summary>
    public static Font Default
    {
        get => defaultFont ??= FontLibrary.Shared.Get(FontLibrary.DefaultFontName);
        set => defaultFont = value;
    }

    /// <summary>Forgets the default font (tests start from a clean slate).</summary>
    public static void ResetDefault() => defaultFont = null;

    public string Name { get; }

    /// <summary>The font file as loaded, for rasterizers that read the outlines.</summary>
    public ReadOnlySpan<byte> Data => data;

    /// <summary>Number of glyphs in the font.</summary>
    public int GlyphCount => tables.GlyphCount;

    /// <summary>Design units per em, from the head table.</summary>
    public int UnitsPerEm => tables.UnitsPerEm;

    /// <summary>
    /// Reads <paramref name="ttf"/> and checks the tables layout needs (head, hhea, maxp, hmtx, cmap of format 4 or 12).
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a usable font; the message names the font and the table.</exception>
    public static Font Load(byte[] ttf, string name)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var copy = (byte[])ttf.Clone();
        return new Font(name, copy, FontTables.Read(name, copy));
    }

    /// <summary>Pixels per design unit at <paramref name="pixelSize"/>.</summary>
    public float Scale(float pixelSize) => pixelSize / (tables.Ascender - tables.Descender);

    /// <summary>Horizontal advance of <paramref name="codepoint"/> in pixels; a code point the font lacks advances like the missing-glyph box.</summary>
    public float GetAdvance(int codepoint, float pixelSize) => tables.Advances[tables.Map.GlyphIndex(codepoint)] * Scale(pixelSize);

    /// <summary>Height of the ascender line above the baseline, in pixels.</summary>
    public float GetAscent(float pixelSize) => tables.Ascender * Scale(pixelSize);

    /// <summary>Position of the descender line relative to the baseline, in pixels; negative, below the baseline.</summary>
    public float GetDescent(float pixelSize) => tables.Descender * Scale(pixelSize);

    /// <summary>Distance from one baseline to the next, in pixels.</summary>
    public float GetLineHeight(float pixelSize) => (tables.Ascender - tables.Descender + tables.LineGap) * Scale(pixelSize);

    /// <summary>Whether the font maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => tables.Map.GlyphIndex(codepoint) != 0;

    /// <summary>The glyph index of <paramref name="codepoint"/>, 0 when the font has none.</summary>
    public int GetGlyphIndex(int codepoint) => tables.Map.GlyphIndex(codepoint);

    /// <summary>The atlas of glyphs at <paramref name="pixelSize"/>, made the first time a size is asked for.</summary>
    public FontAtlas GetAtlas(int pixelSize)
    {
        if (pixelSize < 1 || pixelSize > FontAtlas.MaxPixelSize)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize), $"font '{Name}': pixel size {pixelSize} is outside 1 to {FontAtlas.MaxPixelSize}");
        }
        if (!atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new FontAtlas(this, pixelSize, GlyphRasterizers.Current);
            atlases.Add(pixelSize, atlas);
        }
        return atlas;
    }

    /// <summary>Releases every atlas texture of this font; later draws build them again.</summary>
    public void ReleaseAtlases()
    {
        foreach (var a in atlases.Values)
        {
            a.Texture.Release();
        }
        atlases.Clear();
    }

    public override string ToString() => $"Font '{Name}'";
}
