using Engine.Mathematics;
using Engine.Rendering;

namespace Halvern.Desktop.Windows;

/// <summary>Plain pictures for windows shown alone, where the game would show authored art.</summary>
public static class SamplePictures
{
    /// <summary>A texture of the given size, a light frame around a blue middle.</summary>
    public static Texture Texture(int width, int height)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var edge = x < 6 || y < 6 || x >= width - 6 || y >= height - 6;
                pixels[(y * width) + x] = edge ? new Color32(240, 236, 220, 255) : new Color32(64, 112, 180, 255);
            }
        }
        return Engine.Rendering.Texture.FromPixels(width, height, pixels, $"sample-{width}x{height}");
    }

    /// <summary>A square sprite over <see cref="Texture"/>.</summary>
    public static Sprite Square() => Sprite.Create(Texture(64, 64));
}
