using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.UI.FTUE;

/// <summary>Puts a pointing finger on a control of another window, drawn just above that control's canvas.</summary>
public sealed class UIHighlighter : View
{
    public RectTransform? finger;

    public bool IsPointing => finger is not null && finger.gameObject.activeInHierarchy;

    public System.Numerics.Vector2 GetFingerPosition() => finger is null ? default : Kestrune.UI.Utilities.GetScreenPostion(finger);

    /// <summary>The object the finger sits on, or null.</summary>
    public GameObject? GetPointed() => finger is not null && IsPointing && finger.parent is { } parent && parent != transform ? parent.gameObject : null;

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        finger?.gameObject.SetActive(false);
    }

    public void Highlight(GameObject target)
    {
        if (finger is null)
        {
            return;
        }
        finger.SetParent(target.transform, false);
        finger.localScale = System.Numerics.Vector3.One;
        PlaceBeside(finger, target);
        finger.gameObject.SetActive(true);
        var canvas = target.GetComponentInParent<Canvas>(true);
        if (canvas is not null && finger.GetComponent<Canvas>() is { } own)
        {
            own.overrideSorting = true;
            own.sortingOrder = canvas.sortingOrder + 4;
        }
    }

    /// <summary>
    /// Puts the finger's tip (its pivot, at the top of the finger) on the middle of the target's lower edge, pointing
    /// up from under it, so the target's label stays readable; where the screen has no room below, on the upper edge
    /// pointing down.
    /// </summary>
    internal static void PlaceBeside(RectTransform finger, GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>(true);
        float height = finger.sizeDelta.Y * (canvas?.rootCanvas.scaleFactor ?? 1f);
        var screen = target.rectTransform is { } rect ? RectTransformUtility.RectToScreenSpace(rect, canvas?.eventCamera) : default;
        bool below = screen.yMin - height >= 0f;
        finger.anchorMin = finger.anchorMax = new System.Numerics.Vector2(0.5f, below ? 0f : 1f);
        finger.anchoredPosition = System.Numerics.Vector2.Zero;
        finger.localRotation = below ? System.Numerics.Quaternion.Identity : System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI);
    }

    public void StopHighlight()
    {
        if (finger is null)
        {
            return;
        }
        finger.gameObject.SetActive(false);
        finger.SetParent(transform, false);
    }
}
