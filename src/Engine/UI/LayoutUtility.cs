/*
 * Resolves a single size for a rect by polling the live layout elements on its own object. The
 * public methods map an axis, 0 for width and otherwise height, to a property index, and
 * GetLayoutProperty picks the winning value. Each property is resolved separately, so minimum and
 * preferred size can come from different components.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Reads the layout sizes of a rect from the layout elements on it (highest priority with an opinion wins).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, 0, 0f);

    /// <summary>
    /// Never less than the minimum width: a minimum of 50 with a preferred width of 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, 0, 0f), GetLayoutProperty(rect, 1, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, 2, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, 3, 0f);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, 3, 0f), GetLayoutProperty(rect, 4, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, 5, 0f);

    private static float GetLayoutProperty(RectTransform rect, int which, float defaultValue)
    {
        float result = defaultValue;
        int priority = int.MinValue;
        foreach (var comp in rect.gameObject.ComponentList)
        {
            if (comp is not ILayoutElement e || (comp is Behaviour b && !b.isActiveAndEnabled))
            {
                continue;
            }
            float v = which switch
            {
                0 => e.minWidth,
                1 => e.preferredWidth,
                2 => e.flexibleWidth,
                3 => e.minHeight,
                4 => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // A negative value means no opinion. Skipping it before the priority check lets a
            // lower-priority element still decide.
            if (v < 0f)
            {
                continue;
            }
            int p = e.layoutPriority;
            // Higher priority replaces the result even with a smaller value; equal priority keeps
            // the larger. With 80 at priority 0, then 40 and 60 at priority 1, the result goes 80,
            // 40, 60.
            if (p > priority)
            {
                result = v;
                priority = p;
            }
            else if (p == priority && v > result)
            {
                result = v;
            }
        }
        return result;
    }
}
