using Engine.Core;
using Engine.Platform;

/// <summary>
/// Chooses how the canvas scaler beside it matches width or height from the screen's aspect ratio: below
/// <see cref="minRatio"/> it leans towards the width in proportion, above <see cref="maxRatio"/> it matches the height.
/// </summary>
public sealed class UIScaler : Behaviour
{
    public float minRatio = 0.66f;
    public float maxRatio = 0.75f;

    private Engine.UI.CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler ??= GetComponent<Engine.UI.CanvasScaler>()
            ?? throw new InvalidOperationException($"UIScaler on '{gameObject.name}' needs a canvas scaler on the same object");
        if (Screen.height <= 0)
        {
            return;
        }
        var ratio = (float)Screen.width / Screen.height;
        if (ratio < minRatio)
        {
            scaler.matchWidthOrHeight = ratio / minRatio;
        }
        else if (ratio > maxRatio)
        {
            scaler.matchWidthOrHeight = 1f;
        }
    }
}
