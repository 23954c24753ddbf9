using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The drawing state of a UI element beside its graphic: the cull flag (a culled element draws nothing and is not
/// hit), the tint applied over the graphic's vertex colours, and the element's absolute draw depth in its canvas.
/// Every graphic has one; it is added with the graphic's first use when missing.
/// </summary>
public sealed class CanvasRenderer : Component
{
    private Color colorValue = Color.white;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeDuration;
    private float fadeElapsed;
    private bool fadeUnscaled;

    /// <summary>Whether a fade started by a graphic's cross-fade is running.</summary>
    public bool isFading { get; private set; }

    public bool cull
    {
        get => cullValue;
        set
        {
            if (cullValue != value)
            {
                cullValue = value;
                UISystem.Changed(this);
            }
        }
    }

    private bool cullValue;

    /// <summary>Index in the canvas's draw order in the last built frame; -1 when not drawn or without a graphic.</summary>
    public int absoluteDepth => GetComponent<Graphic>()?.depth ?? -1;

    public Color GetColor() => colorValue;

    /// <summary>Sets the tint at once, ending any fade.</summary>
    public void SetColor(Color color)
    {
        colorValue = color;
        isFading = false;
        UISystem.Changed(this);
    }

    public float GetAlpha() => colorValue.a;

    /// <summary>Sets the tint's alpha at once, ending any fade.</summary>
    public void SetAlpha(float alpha) => SetColor(new Color(colorValue.r, colorValue.g, colorValue.b, alpha));

    internal void StartFade(Color to, float duration, bool unscaled)
    {
        fadeFrom = colorValue;
        fadeTo = to;
        fadeDuration = duration;
        fadeElapsed = 0;
        fadeUnscaled = unscaled;
        isFading = true;
    }

    /// <summary>Advances the fade; false once it has ended.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (!isFading || IsDestroyed)
        {
            isFading = false;
            return false;
        }
        fadeElapsed += fadeUnscaled ? unscaledDelta : scaledDelta;
        float t = fadeDuration <= 0 ? 1 : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        colorValue = Color.Lerp(fadeFrom, fadeTo, t);
        UISystem.Changed(this);
        if (t >= 1)
        {
            isFading = false;
        }
        return isFading;
    }
}
