using Engine.UI;

namespace Kestrune.UI;

public static class ImageExtensions
{
    /// <summary>Puts the image's pivot where its sprite's pivot is, so the sprite turns and scales about the same point.</summary>
    public static void CenterPivot(this Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.sprite is { } sprite)
        {
            // The engine keeps sprite pivots normalised to the sprite's rectangle already.
            image.rectTransform.pivot = sprite.pivot;
        }
    }
}
