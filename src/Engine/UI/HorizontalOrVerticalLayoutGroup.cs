/*
 * Computes and applies the layout of a single line of children, with axis 0 for widths and 1 for
 * heights. CalcAlongAxis adds up the children's sizes and reports the totals; SetChildrenAlongAxis
 * later reads the totals for that axis and hands out the real size, so the calculation has to come
 * first. Both take isVertical to tell the axis the line runs along, where sizes add up, from the
 * one across it, where each child is fitted on its own. They share GetChildSizes, so that
 * measuring and placing work from the same numbers.
 */
namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column with spacing. With child size control the children get sizes between their
/// minimum and preferred sizes and share the surplus by their flexible sizes; force-expand counts each child as
/// flexible at least 1.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    private bool expandWidth = true;
    private bool expandHeight = true;
    private bool controlWidth = true;
    private bool controlHeight = true;

    /// <summary>Space between neighbouring children.</summary>
    public float spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }

    /// <summary>Counts every child as flexible in width (at least 1), so surplus width is shared.</summary>
    public bool childForceExpandWidth { get => expandWidth; set { expandWidth = value; SetDirty(); } }

    /// <summary>Counts every child as flexible in height (at least 1), so surplus height is shared.</summary>
    public bool childForceExpandHeight { get => expandHeight; set { expandHeight = value; SetDirty(); } }

    /// <summary>Sets the children's widths from their layout sizes; off keeps their own widths.</summary>
    public bool childControlWidth { get => controlWidth; set { controlWidth = value; SetDirty(); } }

    /// <summary>Sets the children's heights from their layout sizes; off keeps their own heights.</summary>
    public bool childControlHeight { get => controlHeight; set { controlHeight = value; SetDirty(); } }

    /// <summary>
    /// Across the line the largest child decides; along it the sizes add up. Two children of 50
    /// with spacing 5 and padding 10 in total give 115 along the line and 60 across it.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? controlWidth : controlHeight;
        bool forceExpand = axis == 0 ? expandWidth : expandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0;
        // True when the axis runs across the line: widths in a column, heights in a row.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, the last included, so one is taken back; with
        // no children there is none to remove.
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        // Keeps preferred from falling below min, which the interpolation in SetChildrenAlongAxis
        // relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool controlSize = axis == 0 ? controlWidth : controlHeight;
        bool forceExpand = axis == 0 ? expandWidth : expandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        if (alongOtherAxis)
        {
            float innerSize = size - combinedPadding;
            foreach (var child in rectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child may fill the inner size, others stop at their preferred size,
                // and none goes below its min. With inner size 180, min 50 and preferred 100 the
                // result is 180 if flexible, else 100. Taking the larger of min and the upper
                // bound matters because Math.Clamp throws when min exceeds max.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned inside the slot: own 40 in a
                    // slot of 180 at alignment 0.5 shifts by 70.
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + ((required - own) * alignmentOnAxis));
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float totalMin = GetTotalMinSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole line is moved by the alignment; padding
            // is taken off because the total includes it. Otherwise each flexible unit gets an
            // equal share: surplus 100 over flexible sizes 1 and 3 adds 25 and 75.
            if (totalFlexible == 0)
            {
                pos = GetStartOffset(axis, totalPreferred - combinedPadding);
            }
            else
            {
                flexMultiplier = surplus / totalFlexible;
            }
        }
        float lerp = 0;
        // How far the children grow from min to preferred: size 160 between totals of 100 and 200
        // gives 0.6, so a child of 50 to 100 gets 80. Below the total min the factor stays 0 and
        // the children run past the rect. Equal totals skip the division by zero.
        if (totalMin != totalPreferred)
        {
            lerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        }
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + ((preferred - min) * lerp) + (flexible * flexMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + ((childSize - own) * alignmentOnAxis));
            }
            // Advances by the slot rather than the child's own size, so an uncontrolled child
            // still takes up its share of the surplus.
            pos += childSize + spacingValue;
        }
    }

    /// <summary>
    /// An uncontrolled child reports its current size as both min and preferred, so it is never
    /// squeezed. Force-expand applies after that, so such a child can still get a wider slot,
    /// though its own size stays.
    /// </summary>
    private static void GetChildSizes(Engine.Core.RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand)
        {
            flexible = MathF.Max(flexible, 1);
        }
    }
}
