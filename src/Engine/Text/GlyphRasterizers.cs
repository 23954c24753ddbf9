namespace Engine.Text;

/// <summary>
/// The rasterizer new atlases use. The desktop layer installs one that draws real outlines; headless runs keep
/// <see cref="HeadlessGlyphRasterizer"/>, which fills each glyph's box so tests see ink where glyphs are.
/// </summary>
public static class GlyphRasterizers
{
    private static IGlyphRasterizer? current;

    /// <summary>Set before fonts draw: atlases keep the rasterizer they were made with. Null restores the headless one.</summary>
    public static IGlyphRasterizer Current
    {
        get => current ?? HeadlessGlyphRasterizer.Instance;
        set => current = value;
    }

    /// <summary>Back to the headless rasterizer.</summary>
    public static void Reset() => current = null;
}
