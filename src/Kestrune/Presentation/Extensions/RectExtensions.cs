using System.Numerics;
using Engine.Mathematics;
using Kestrune.Geometry;

namespace Kestrune.Extensions;

/// <summary>Overlap, subtraction and touching tests of rectangles, and their rings as linked shapes.</summary>
public static class RectExtensions
{
    /// <summary>The overlap of two rectangles; disjoint ones give a negative width or height.</summary>
    public static Rect IntersectWith(this Rect rect, Rect other)
    {
        float x = MathF.Max(rect.xMin, other.xMin);
        float y = MathF.Max(rect.yMin, other.yMin);
        return new Rect(x, y, MathF.Min(rect.xMax, other.xMax) - x, MathF.Min(rect.yMax, other.yMax) - y);
    }

    /// <summary>What remains of <paramref name="source"/> outside <paramref name="other"/>: strips above, below, left and right.</summary>
    public static Rect[] Substract(this Rect source, Rect other)
    {
        var i = source.IntersectWith(other);
        if (i.width <= 0f || i.height <= 0f)
        {
            return new[] { source };
        }
        if (i == source)
        {
            return Array.Empty<Rect>();
        }
        var pieces = new List<Rect>(4);
        if (source.yMax - i.yMax > 0f)
        {
            pieces.Add(new Rect(source.xMin, i.yMax, source.width, source.yMax - i.yMax));
        }
        if (i.yMin - source.yMin > 0f)
        {
            pieces.Add(new Rect(source.xMin, source.yMin, source.width, i.yMin - source.yMin));
        }
        if (i.xMin - source.xMin > 0f)
        {
            pieces.Add(new Rect(source.xMin, i.yMin, i.xMin - source.xMin, i.height));
        }
        if (source.xMax - i.xMax > 0f)
        {
            pieces.Add(new Rect(i.xMax, i.yMin, source.xMax - i.xMax, i.height));
        }
        return pieces.ToArray();
    }

    /// <summary>What remains of <paramref name="source"/> outside all of <paramref name="others"/>.</summary>
    public static Rect[] Substract(this Rect source, IReadOnlyList<Rect> others)
    {
        var list = new List<Rect> { source };
        for (int p = 0; p < list.Count; p++)
        {
            foreach (var other in others)
            {
                if (p >= list.Count)
                {
                    break;
                }
                var pieces = list[p].Substract(other);
                list.RemoveAt(p);
                list.InsertRange(p, pieces);
            }
        }
        return list.ToArray();
    }

    /// <summary>Overlapping or sharing a piece of edge; touching only at a corner does not count.</summary>
    public static bool IsIntersectOrNextTo(this Rect rect, Rect other)
    {
        var i = rect.IntersectWith(other);
        return i.width >= 0f && i.height >= 0f && !(i.width == 0f && i.height == 0f);
    }

    /// <summary>The rectangle's ring: (xMin, yMin) → (xMin, yMax) → (xMax, yMax) → (xMax, yMin) → back; the first node.</summary>
    public static LinkedShape ToLinkedShape(this Rect rect)
    {
        var first = new LinkedShape(new Vector2(rect.xMin, rect.yMin));
        var second = new LinkedShape(new Vector2(rect.xMin, rect.yMax));
        var third = new LinkedShape(new Vector2(rect.xMax, rect.yMax));
        var fourth = new LinkedShape(new Vector2(rect.xMax, rect.yMin));
        first.next = second;
        second.next = third;
        third.next = fourth;
        fourth.next = first;
        return first;
    }

    /// <summary>Whether every node of the ring lies in the rectangle, its minimum edges included and its maximum edges excluded.</summary>
    public static bool ContainsLinkedShape(this Rect rect, LinkedShape shape)
    {
        var first = shape.p;
        var current = shape;
        for (int steps = 0; steps <= 1 << 16; steps++)
        {
            if (!rect.Contains(current.p))
            {
                return false;
            }
            var next = current.next;
            if (next is null || LinkedShape.Same(next.p, first))
            {
                return true;
            }
            current = next;
        }
        return true;
    }

    /// <summary>The same test over the points of an outline.</summary>
    public static bool ContainsPoints(this Rect rect, ReadOnlySpan<Vector2> points)
    {
        foreach (var point in points)
        {
            if (!rect.Contains(point))
            {
                return false;
            }
        }
        return true;
    }
}
