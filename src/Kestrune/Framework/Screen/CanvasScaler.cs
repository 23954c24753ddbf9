using DeviceSystem = Kestrune.Util.System;

/// <summary>
/// The toolkit's canvas scaler with another scale-with-screen-size rule: the reference height fills the screen while
/// that leaves at least <see cref="minimalWidth"/> logical units across; on narrower screens the width is kept at
/// <see cref="minimalWidth"/> units instead. The width-or-height match value plays no part.
/// </summary>
public class CanvasScaler : Engine.UI.CanvasScaler
{
    /// <summary>The fewest logical units across the screen.</summary>
    public int minimalWidth = 1080;

    /// <summary>The factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        var referenceHeight = referenceResolution.Y;
        if (width <= 0 || height <= 0 || referenceHeight <= 0f)
        {
            return 1f;
        }
        if ((float)width / height * referenceHeight >= minimalWidth || minimalWidth <= 0)
        {
            return height / referenceHeight;
        }
        return (float)width / minimalWidth;
    }

    protected override void HandleScaleWithScreenSize()
    {
        SetScaleFactor(ScaleFor(DeviceSystem.ScreenWidth, DeviceSystem.ScreenHeight));
        SetReferencePixelsPerUnit(referencePixelsPerUnit);
    }
}
