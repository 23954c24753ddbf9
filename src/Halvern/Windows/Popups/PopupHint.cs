using Engine.Rendering;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>A hint picture: the picture keeps the slot's width and takes the height its aspect asks for.</summary>
public sealed class PopupHint : View
{
    public RawImage? image;

    public Texture? Image
    {
        set
        {
            if (image is null)
            {
                return;
            }
            if (value is null || value.Width <= 0)
            {
                image.gameObject.SetActive(false);
                return;
            }
            image.gameObject.SetActive(true);
            image.texture = value;
            // The width stays the slot's; the height follows it by the picture's aspect, also after the slot resizes.
            var fitter = image.GetComponent<AspectRatioFitter>() ?? image.gameObject.AddComponent<AspectRatioFitter>();
            fitter.aspectMode = AspectRatioFitter.AspectMode.WidthControlsHeight;
            fitter.aspectRatio = (float)value.Width / value.Height;
        }
    }
}
