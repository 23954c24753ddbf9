namespace Engine.Imaging;

/// <summary>The colour types of the PNG header, with their header codes.</summary>
public enum PngColorType : byte
{
    Greyscale = 0,
    Rgb = 2,
    Palette = 3,
    GreyscaleAlpha = 4,
    Rgba = 6,
}
