/*
 * Sizes its own rect from a stored mode and ratio. Setting either, enabling the component or a
 * change of the rect's dimensions only marks the rect for a layout rebuild; the sizing itself
 * happens in SetLayoutVertical. Mode None leaves the rect as it is.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Keeps its rect at an aspect ratio (width / height), fitted inside or around the parent, or driven by one side.</summary>
public class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    private AspectMode mode;
    private float ratio = 1f;

    public AspectMode aspectMode { get => mode; set { mode = value; SetDirty(); } }

    public float aspectRatio
    {
        get => ratio;
        set
        {
            // The negated test also rejects NaN, which a plain value <= 0 would let through to the
            // size calculations.
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"aspect ratio of '{name}' must be positive and finite, got {value}");
            }
            ratio = value;
            SetDirty();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical()
    {
        var rt = rectTransform;
        var r = rt.rect;
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(1, r.width / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(0, r.height * ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.parent is not RectTransform parent)
                {
                    return;
                }
                var ps = parent.rect.size;
                float w = ps.X, h = ps.X / ratio;
                // Starts at the parent's full width and switches to its full height when fitting
                // would overflow or enveloping would fall short. Parent 200x100, ratio 1: h is
                // 200, so fitting gives 100x100 and enveloping keeps 200x200.
                if ((mode == AspectMode.FitInParent) == (h > ps.Y))
                {
                    h = ps.Y;
                    w = ps.Y * ratio;
                }
                rt.anchorMin = System.Numerics.Vector2.Zero;
                rt.anchorMax = System.Numerics.Vector2.One;
                rt.anchoredPosition = System.Numerics.Vector2.Zero;
                // With anchors on the parent's corners, sizeDelta is the difference from the
                // parent's size: 100x100 in 200x100 needs (-100, 0).
                rt.sizeDelta = new System.Numerics.Vector2(w - ps.X, h - ps.Y);
                break;
        }
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    private void SetDirty()
    {
        if (IsAttached && transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
