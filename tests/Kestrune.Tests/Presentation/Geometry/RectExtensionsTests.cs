/*
 * Checks the rectangle arithmetic that the grid overlays build on: subtraction, touching,
 * intersection and containment of a ring. The single subtraction is compared strip by strip, so
 * the order of the pieces is fixed as well as their shape. Subtracting several rectangles is
 * checked by the pieces left over or by their total area.
 */
using Engine.Mathematics;
using Kestrune.Extensions;

namespace Kestrune.Tests.Presentation.Geometry;

public sealed class RectExtensionsTests
{
    /// <summary>
    /// The strips come in the order above, below, left, right. Those above and below take the full
    /// width and the side ones only the overlapped height: cutting (2, 2, 6, 6) out of a 10 by 10
    /// square leaves side strips from y = 2 to 8. A rectangle that only touches an edge removes
    /// nothing.
    /// </summary>
    public static TheoryData<Rect, Rect, Rect[]> Subtractions => new()
    {
        { new Rect(0, 0, 10, 10), new Rect(0, 0, 10, 10), Array.Empty<Rect>() },
        { new Rect(0, 0, 10, 10), new Rect(20, 20, 5, 5), new[] { new Rect(0, 0, 10, 10) } },
        { new Rect(0, 0, 10, 10), new Rect(10, 0, 5, 10), new[] { new Rect(0, 0, 10, 10) } },
        { new Rect(0, 0, 10, 10), new Rect(2, 2, 6, 6), new[] { new Rect(0, 8, 10, 2), new Rect(0, 0, 10, 2), new Rect(0, 2, 2, 6), new Rect(8, 2, 2, 6) } },
        { new Rect(0, 0, 10, 10), new Rect(5, -5, 20, 20), new[] { new Rect(0, 0, 5, 10) } },
        { new Rect(0, 0, 10, 10), new Rect(-1, -1, 12, 12), Array.Empty<Rect>() },
    };

    [Theory]
    [MemberData(nameof(Subtractions))]
    public void Subtracting_one_rectangle_leaves_the_strips_above_below_left_and_right(Rect source, Rect other, Rect[] expected)
    {
        Assert.Equal(expected, source.Substract(other));
    }

    [Fact]
    public void Subtracting_many_rectangles_leaves_what_none_covers()
    {
        var grid = new Rect(0, 0, 18, 36);

        // The two blocks cover rows 0 to 17 and 19 to 36, which leaves a band two units high.
        var free = grid.Substract(new[] { new Rect(0, 0, 18, 17), new Rect(0, 19, 18, 17) });

        Assert.Equal(new[] { new Rect(0, 17, 18, 2) }, free);
        Assert.Empty(new Rect(0, 0, 4, 4).Substract(new[] { new Rect(0, 0, 2, 4), new Rect(2, 0, 2, 4) }));
        var pieces = new Rect(0, 0, 4, 4).Substract(new[] { new Rect(1, 1, 1, 1), new Rect(0, 3, 4, 1) });
        // The two cut rectangles do not overlap, so their areas simply add up; how the rest is
        // split into pieces is left open.
        Assert.Equal(16f - 1f - 4f, pieces.Sum(r => r.width * r.height));
    }

    /// <summary>
    /// The first and last rows meet the unit square only at a corner and do not count; the second
    /// and third share a whole edge and do.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, false)]
    [InlineData(1, 0, 1, 1, true)]
    [InlineData(0, 1, 1, 1, true)]
    [InlineData(0.5f, 0.5f, 1, 1, true)]
    [InlineData(2, 0, 1, 1, false)]
    [InlineData(-1, -1, 1, 1, false)]
    public void Rectangles_touch_when_they_overlap_or_share_a_piece_of_edge_not_a_corner(float x, float y, float w, float h, bool touching)
    {
        Assert.Equal(touching, new Rect(0, 0, 1, 1).IsIntersectOrNextTo(new Rect(x, y, w, h)));
    }

    [Fact]
    public void The_overlap_of_disjoint_rectangles_has_a_negative_size()
    {
        Assert.Equal(new Rect(1, 1, 1, 1), new Rect(0, 0, 2, 2).IntersectWith(new Rect(1, 1, 5, 5)));
        // The overlap would start at x = 3 and end at x = 1, so a caller must look at the sign of
        // the size before using the result.
        Assert.True(new Rect(0, 0, 1, 1).IntersectWith(new Rect(3, 0, 1, 1)).width < 0);
    }

    /// <summary>
    /// A point at 0 is inside and a point at 3 is outside, so the ring with height 3 fails on its
    /// top points although it does not stick out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(0, 0, 1, 3, false)]
    [InlineData(0, 0, 3, 1, false)]
    [InlineData(1, 1, 1, 1, true)]
    [InlineData(0, 0, 3, 3, false)]
    public void A_ring_is_contained_with_the_minimum_edges_and_without_the_maximum_edges(float x, float y, float w, float h, bool contained)
    {
        var ring = new Rect(x, y, w, h).ToLinkedShape();

        Assert.Equal(contained, new Rect(0, 0, 3, 3).ContainsLinkedShape(ring));
    }
}
