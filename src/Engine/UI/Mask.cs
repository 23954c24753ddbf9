using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Masks the graphics below to the graphic beside it. The renderer has no stencil, so the mask clips to its rect's
/// screen bounds (exact for an unrotated rectangular mask graphic); raycasts outside the mask graphic are refused.
/// </summary>
public class Mask : Behaviour, ICanvasRaycastFilter
{
    /// <summary>Whether the mask graphic itself is drawn.</summary>
    public bool showMaskGraphic
    {
        get => showValue;
        set
        {
            if (showValue != value)
            {
                showValue = value;
                UISystem.Changed(this);
            }
        }
    }

    private bool showValue = true;

    public RectTransform rectTransform => (RectTransform)transform;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>A mask works only with a graphic beside it.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && graphic is { isActiveAndEnabled: true };

    protected override void OnEnable() => UISystem.TreesChanged();

    protected override void OnDisable() => UISystem.TreesChanged();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !MaskEnabled() || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
