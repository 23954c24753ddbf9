namespace Engine.Imaging;

/// <summary>How the encoder filters each scanline; <see cref="Adaptive"/> picks the best of the five per row.</summary>
public enum PngFilter : byte
{
    None = 0,
    Sub = 1,
    Up = 2,
    Average = 3,
    Paeth = 4,
    Adaptive = 255,
}
