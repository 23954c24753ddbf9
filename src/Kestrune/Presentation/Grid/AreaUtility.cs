using System.Numerics;
using Engine.Mathematics;
using Kestrune.Extensions;
using Kestrune.Geometry;

namespace Kestrune.Grid;

/// <summary>Turns grid areas into rectangles, groups the touching ones and merges each group into one outline.</summary>
public static class AreaUtility
{
    /// <summary>One outline (cell units, in the rectangles' ring direction) per connected group of the areas, or of the grid they leave free.</summary>
    public static List<Vector2[]> GetOutlines(IReadOnlyList<SimpleGridArea> areas, bool negate = false)
    {
        if (areas.Count == 0)
        {
            return new List<Vector2[]>();
        }
        IReadOnlyList<Rect> rects = AreasToRect(areas);
        if (negate)
        {
            var grid = areas[0].Grid ?? throw new InvalidOperationException($"grid area '{areas[0].name}' has no grid: set its Grid before building outlines");
            rects = grid.Rect.Substract(rects);
        }
        return GetOutlines(rects);
    }

    /// <summary>One outline per connected group of the rectangles (cell units), in group order.</summary>
    public static List<Vector2[]> GetOutlines(IReadOnlyList<Rect> rects)
    {
        var outlines = new List<Vector2[]>();
        foreach (var group in GroupOverlapping(rects))
        {
            outlines.Add(GroupOutline(group));
        }
        return outlines;
    }

    /// <summary>The connected groups of rectangles that overlap or share a piece of edge.</summary>
    public static List<Rect[]> GroupOverlapping(IReadOnlyList<Rect> rects)
    {
        var remaining = new List<Rect>(rects);
        var group = new List<Rect>();
        var result = new List<Rect[]>();
        while (remaining.Count > 0)
        {
            if (group.Count == 0)
            {
                group.Add(remaining[0]);
                remaining.RemoveAt(0);
            }
            for (int m = 0; m < group.Count; m++)
            {
                for (int r = remaining.Count - 1; r >= 0; r--)
                {
                    if (group[m].IsIntersectOrNextTo(remaining[r]))
                    {
                        group.Add(remaining[r]);
                        remaining.RemoveAt(r);
                    }
                }
            }
            result.Add(group.ToArray());
            group.Clear();
        }
        return result;
    }

    private static Rect[] AreasToRect(IReadOnlyList<SimpleGridArea> areas)
    {
        var rects = new Rect[areas.Count];
        for (int i = 0; i < areas.Count; i++)
        {
            rects[i] = (areas[i] ?? throw new ArgumentException($"area {i} of {areas.Count} is missing", nameof(areas))).Rect;
        }
        return rects;
    }

    // The rectangles join one by one as the rings would be merged: a rectangle that holds the whole outline so far
    // replaces it; otherwise the outline becomes the outer boundary of the union, walked from the same start point
    // while that stays on it. Rectangles that share pieces of edge (areas inside areas) merge like any others.
    private static Vector2[] GroupOutline(Rect[] group)
    {
        var members = new List<Rect> { group[0] };
        var outline = group[0].ToLinkedShape().ToArray();
        for (int g = 1; g < group.Length; g++)
        {
            if (group[g].ContainsPoints(outline))
            {
                members.Clear();
                members.Add(group[g]);
                outline = group[g].ToLinkedShape().ToArray();
                continue;
            }
            members.Add(group[g]);
            outline = RectUnion.Outline(members, outline);
        }
        return outline;
    }
}
