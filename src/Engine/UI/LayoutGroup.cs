using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Base of the layout groups: collects the laid-out children (active, with a rect, not ignoring layout), reports its
/// own sizes to the layout above and places its children inside its padding.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> rectChildrenList = new();
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;
    private RectOffset paddingValue = new();
    private TextAnchor childAlignmentValue = TextAnchor.UpperLeft;

    /// <summary>Space kept free inside the group's rect.</summary>
    public RectOffset padding
    {
        get => paddingValue;
        set { paddingValue = value; SetDirty(); }
    }

    /// <summary>Where the children sit when they take less space than the group has.</summary>
    public TextAnchor childAlignment
    {
        get => childAlignmentValue;
        set { childAlignmentValue = value; SetDirty(); }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children laid out in the last pass.</summary>
    protected List<RectTransform> rectChildren => rectChildrenList;

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildrenList.Clear();
        foreach (var child in transform.ChildList)
        {
            if (child is not RectTransform rt || !rt.gameObject.activeInHierarchy)
            {
                continue;
            }
            bool ignore = false;
            foreach (var c in rt.gameObject.ComponentList)
            {
                if (c is ILayoutIgnorer { ignoreLayout: true } && c is Behaviour { isActiveAndEnabled: true })
                {
                    ignore = true;
                }
            }
            if (!ignore)
            {
                rectChildrenList.Add(rt);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>Where content of the given size starts along an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - requiredSpace;
        return (axis == 0 ? padding.left : padding.top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        SetChildAlongAxis(rect, axis, pos, axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y);

    /// <summary>Places and sizes a child from the left (axis 0) or top (axis 1) edge; anchors it to that edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        var aMin = rect.anchorMin;
        var aMax = rect.anchorMax;
        var ap = rect.anchoredPosition;
        var sd = rect.sizeDelta;
        if (axis == 0)
        {
            aMin.X = 0;
            aMax.X = 0;
            sd.X = size;
            ap.X = pos + (size * rect.pivot.X);
        }
        else
        {
            aMin.Y = 1;
            aMax.Y = 1;
            sd.Y = size;
            ap.Y = -pos - (size * (1f - rect.pivot.Y));
        }
        if (rect.anchorMin != aMin)
        {
            rect.anchorMin = aMin;
        }
        if (rect.anchorMax != aMax)
        {
            rect.anchorMax = aMax;
        }
        if (rect.sizeDelta != sd)
        {
            rect.sizeDelta = sd;
        }
        if (rect.anchoredPosition != ap)
        {
            rect.anchoredPosition = ap;
        }
    }

    protected void SetDirty()
    {
        if (IsAttached && isActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }
    }

    /// <summary>A copy gets its own padding, so changing one never moves the other's children.</summary>
    protected override void OnCloned(Component source)
    {
        var p = paddingValue;
        paddingValue = new RectOffset(p.left, p.right, p.top, p.bottom);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnTransformChildrenChanged() => SetDirty();
}
