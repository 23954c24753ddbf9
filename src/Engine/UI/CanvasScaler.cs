using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas beside it, from a constant or from the screen against a reference
/// resolution. The UI system calls <see cref="Handle"/> before each frame is laid out; a derived scaler can replace
/// one computation (<see cref="HandleScaleWithScreenSize"/>) and apply its own factor with <see cref="SetScaleFactor"/>.
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blends between matching the width (0) and the height (1), in log space.</summary>
        MatchWidthOrHeight,

        /// <summary>Scales so the whole reference resolution fits (the smaller factor).</summary>
        Expand,

        /// <summary>Scales so the reference resolution covers the screen (the larger factor).</summary>
        Shrink,
    }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the layouts were made for: portrait 1080 x 1920.</summary>
    public System.Numerics.Vector2 referenceResolution { get; set; } = new(1080, 1920);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float scaleFactor { get; set; } = 1f;

    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor this scaler gives for a screen size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }
        var reference = referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        float w = screenWidth / reference.X;
        float h = screenHeight / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    /// <summary>The canvas beside this scaler.</summary>
    protected Canvas? canvas => GetComponent<Canvas>();

    /// <summary>Screen size the current update works with, in pixels.</summary>
    protected int screenWidth { get; private set; }

    protected int screenHeight { get; private set; }

    /// <summary>Chooses and applies the scale factor for the current screen.</summary>
    protected virtual void Handle()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            HandleConstantPixelSize();
        }
        else
        {
            HandleScaleWithScreenSize();
        }
    }

    protected virtual void HandleConstantPixelSize()
    {
        SetScaleFactor(scaleFactor);
        SetReferencePixelsPerUnit(referencePixelsPerUnit);
    }

    protected virtual void HandleScaleWithScreenSize()
    {
        SetScaleFactor(ComputeScaleFactor(screenWidth, screenHeight));
        SetReferencePixelsPerUnit(referencePixelsPerUnit);
    }

    /// <summary>Applies a scale factor to the canvas (ignored unless positive and finite).</summary>
    protected void SetScaleFactor(float factor)
    {
        if (canvas is { } c && factor > 0 && !float.IsInfinity(factor) && c.scaleFactor != factor)
        {
            c.scaleFactor = factor;
        }
    }

    protected void SetReferencePixelsPerUnit(float pixelsPerUnit)
    {
        if (canvas is { } c && pixelsPerUnit > 0)
        {
            c.referencePixelsPerUnit = pixelsPerUnit;
        }
    }

    internal void Apply(Canvas target, int width, int height)
    {
        if (target.renderMode == RenderMode.WorldSpace)
        {
            return;
        }
        screenWidth = width;
        screenHeight = height;
        Handle();
    }
}
