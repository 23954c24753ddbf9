using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.UI.FTUE;

/// <summary>Puts a pointing finger on a control of another window, drawn just above that control's canvas.</summary>
public sealed class UIHighlighter : View
{
    public RectTransform? finger;

    // The target's box on the screen when the finger's side was last chosen.
    private Rect placedAt;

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
        placedAt = PlaceBeside(finger, target);
        finger.gameObject.SetActive(true);
        var canvas = target.GetComponentInParent<Canvas>(true);
        if (canvas is not null && finger.GetComponent<Canvas>() is { } own)
        {
            own.overrideSorting = true;
            own.sortingOrder = canvas.sortingOrder + 4;
        }
    }

    /// <summary>
    /// Puts the finger's tip (its pivot, at the top of the finger) on one of the target's edges, the
    /// finger lying outside the target: under it pointing up, else above it pointing down, else beside it pointing
    /// sideways, each edge from its middle outwards. The first place that keeps the finger on the screen and off every
    /// text of the target's window wins, so no label near the target is covered; where every place covers one, the
    /// first place on the screen.
    /// </summary>
    internal static Rect PlaceBeside(RectTransform finger, GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>(true);
        float scale = canvas?.rootCanvas.scaleFactor ?? 1f;
        float width = finger.sizeDelta.X * scale, height = finger.sizeDelta.Y * scale;
        var box = target.rectTransform is { } rect ? RectTransformUtility.RectToScreenSpace(rect, canvas?.eventCamera) : default;
        var screen = new Rect(0f, 0f, Engine.Platform.Screen.width, Engine.Platform.Screen.height);
        var texts = Labels(target, finger);
        Side? chosen = null;
        foreach (var side in Sides)
        {
            var area = Area(side, box, width, height);
            if (!Within(area, screen))
            {
                continue;
            }
            chosen ??= side;
            if (!texts.Exists(t => Overlaps(t.Box, area)))
            {
                chosen = side;
                break;
            }
        }
        var place = chosen ?? Sides[0];
        finger.anchorMin = finger.anchorMax = place.Anchor;
        finger.anchoredPosition = System.Numerics.Vector2.Zero;
        finger.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, place.Turn);
        return box;
    }

    /// <summary>A target that moves (a list settling, a popup growing in) gets its side chosen again where it stands.</summary>
    public override void Update()
    {
        base.Update();
        if (GetPointed() is not { } target || finger is null || target.rectTransform is not { } rect)
        {
            return;
        }
        var box = RectTransformUtility.RectToScreenSpace(rect, target.GetComponentInParent<Canvas>(true)?.eventCamera);
        if (MathF.Abs(box.xMin - placedAt.xMin) > 1f || MathF.Abs(box.yMin - placedAt.yMin) > 1f || MathF.Abs(box.width - placedAt.width) > 1f || MathF.Abs(box.height - placedAt.height) > 1f)
        {
            placedAt = PlaceBeside(finger, target);
        }
    }

    // Where the tip sits on the target (anchor) and how far the finger turns from hanging down, pointing up.
    private sealed record Side(System.Numerics.Vector2 Anchor, float Turn);

    // Each side from the middle of its edge outwards: a wide target (a list row) is pointed at where its
    // neighbours' texts are not.
    private static readonly float[] Along = [0.5f, 0.3f, 0.7f, 0.12f, 0.88f];

    private static readonly Side[] Sides =
    [
        .. Along.Select(a => new Side(new(a, 0f), 0f)),
        .. Along.Select(a => new Side(new(a, 1f), MathF.PI)),
        .. Along.Select(a => new Side(new(1f, a), MathF.PI / 2f)),
        .. Along.Select(a => new Side(new(0f, a), -MathF.PI / 2f)),
    ];

    // The finger's box on the screen (y up) for a side: it lies outside the target, its tip on the edge.
    private static Rect Area(Side side, Rect box, float width, float height)
    {
        float x = box.xMin + (side.Anchor.X * box.width), y = box.yMin + (side.Anchor.Y * box.height);
        return side.Turn switch
        {
            0f => new Rect(x - (width / 2f), box.yMin - height, width, height),
            MathF.PI => new Rect(x - (width / 2f), box.yMax, width, height),
            > 0f => new Rect(box.xMax, y - (width / 2f), height, width),
            _ => new Rect(box.xMin - height, y - (width / 2f), height, width),
        };
    }

    // The boxes of the texts shown in the target's window (the target's own too), but the finger's.
    private static List<(Text Text, Rect Box)> Labels(GameObject target, RectTransform finger)
    {
        var window = target.GetComponentInParent<View>(true)?.transform ?? target.GetComponentInParent<Canvas>(true)?.rootCanvas.transform ?? target.transform;
        var boxes = new List<(Text, Rect)>();
        foreach (var text in window.GetComponentsInChildren<Text>())
        {
            if (text.isActiveAndEnabled && !string.IsNullOrWhiteSpace(text.text) && CanvasGroup.CombinedAlpha(text.transform) > 0.01f
                && !text.transform.IsChildOf(finger))
            {
                boxes.Add((text, RectTransformUtility.RectToScreenSpace(text.rectTransform, text.canvas?.eventCamera)));
            }
        }
        return boxes;
    }

    private static bool Within(Rect area, Rect screen) =>
        area.xMin >= screen.xMin && area.yMin >= screen.yMin && area.xMax <= screen.xMax && area.yMax <= screen.yMax;

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax - 1f && b.xMin < a.xMax - 1f && a.yMin < b.yMax - 1f && b.yMin < a.yMax - 1f;

    /// <summary>A text of the pointed target's window that the finger lies over as it stands now, or null.</summary>
    public Text? CoveredText()
    {
        if (GetPointed() is not { } target || finger is null)
        {
            return null;
        }
        var area = RectTransformUtility.RectToScreenSpace(finger, finger.GetComponentInParent<Canvas>()?.eventCamera);
        foreach (var (text, box) in Labels(target, finger))
        {
            if (Overlaps(box, area))
            {
                return text;
            }
        }
        return null;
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
