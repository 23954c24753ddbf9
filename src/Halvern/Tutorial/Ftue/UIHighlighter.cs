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
        finger.localPosition = System.Numerics.Vector3.Zero;
        finger.localScale = System.Numerics.Vector3.One;
        finger.gameObject.SetActive(true);
        var canvas = target.GetComponentInParent<Canvas>(true);
        if (canvas is not null && finger.GetComponent<Canvas>() is { } own)
        {
            own.overrideSorting = true;
            own.sortingOrder = canvas.sortingOrder + 4;
        }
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
