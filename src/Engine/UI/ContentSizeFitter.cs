/*
 * Fits a rect to its content one axis at a time. Changing a mode, enabling, disabling or a change
 * of dimensions marks the rect for a layout rebuild; the SetLayout methods then measure through
 * LayoutUtility and write the size.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Sizes its own rect to the minimum or preferred size of what is on it (a layout group, a text, an image).</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode horizontal;
    private FitMode vertical;

    public FitMode horizontalFit { get => horizontal; set { horizontal = value; SetDirty(); } }
    public FitMode verticalFit { get => vertical; set { vertical = value; SetDirty(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() => Fit(0, horizontal);

    public void SetLayoutVertical() => Fit(1, vertical);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rectTransform, axis) : LayoutUtility.GetPreferredSize(rectTransform, axis);
        float current = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        // An equal size is not written again, since a change of dimensions leads back to SetDirty
        // and another rebuild.
        if (current != size)
        {
            rectTransform.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    private void SetDirty()
    {
        // A mode set before the component is attached is just stored; OnEnable marks the rect
        // later.
        if (IsAttached && transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
