/*
 * Checks how overlapping or touching rectangles become outlines and how those outlines become
 * triangles. AreaUtility groups the rectangles and returns one ring of points per group,
 * LinkedShape.Combine is exercised on its own as the plain merge of two rings, and Triangulator
 * turns a ring into index triples. Expected rings are written through P and compared point by
 * point, so start point and direction matter. Where extra points on a straight edge are
 * acceptable, the tests check borders, corners and signed area instead.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Kestrune.Extensions;
using Kestrune.Geometry;
using Kestrune.Grid;
using Kestrune.Tests.Presentation.Grid;

namespace Kestrune.Tests.Presentation.Geometry;

public sealed class OutlineTests
{
    /// <summary>
    /// Reads the numbers as x, y pairs; the integer division drops an odd trailing number.
    /// </summary>
    private static Vector2[] P(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[(2 * i) + 1])).ToArray();

    /// <summary>
    /// Assert.Single both returns the outline and fails the test when the rectangles fall into more
    /// than one group.
    /// </summary>
    private static Vector2[] OutlineOf(params Rect[] rects) => Assert.Single(AreaUtility.GetOutlines(rects));

    /// <summary>
    /// The rings start at (0, 0) and go up the left side first. Points where two rectangles meet
    /// stay in the ring even on a straight edge, such as (2, 0) in the first row, so the exact
    /// point count is part of the contract. In the fourth row the inner rectangle vanishes although
    /// it is listed first.
    /// </summary>
    public static TheoryData<Rect[], Vector2[]> Cases => new()
    {
        { new[] { new Rect(0, 0, 2, 1), new Rect(2, 0, 1, 2) }, P(0, 0, 0, 1, 2, 1, 2, 2, 3, 2, 3, 0, 2, 0) },
        { new[] { new Rect(0, 0, 2, 2), new Rect(1, 1, 2, 2) }, P(0, 0, 0, 2, 1, 2, 1, 3, 3, 3, 3, 1, 2, 1, 2, 0) },
        { new[] { new Rect(0, 0, 1, 1), new Rect(0, 1, 1, 1) }, P(0, 0, 0, 1, 0, 2, 1, 2, 1, 1, 1, 0) },
        { new[] { new Rect(1, 1, 1, 1), new Rect(0, 0, 3, 3) }, P(0, 0, 0, 3, 3, 3, 3, 0) },
        { new[] { new Rect(0, 0, 1, 1) }, P(0, 0, 0, 1, 1, 1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Touching_rectangles_merge_into_the_outline_of_their_union_point_by_point(Rect[] rects, Vector2[] expected)
    {
        Assert.Equal(expected, OutlineOf(rects));
    }

    [Fact]
    public void Rectangles_touching_only_at_a_corner_give_two_groups()
    {
        // The first two meet only at (1, 1) and stay apart; the last two share the edge at y = 6
        // from x = 5 to 6 and join, which makes three groups.
        var groups = AreaUtility.GroupOverlapping(new[] { new Rect(0, 0, 1, 1), new Rect(1, 1, 1, 1), new Rect(5, 5, 1, 1), new Rect(5, 6, 2, 1) });

        Assert.Equal(3, groups.Count);
        Assert.Equal(new[] { new Rect(5, 5, 1, 1), new Rect(5, 6, 2, 1) }, groups[2]);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 0, 1)]
    [InlineData(1, 2, 0)]
    public void The_human_areas_inside_their_half_give_the_one_rectangle_of_the_half(int first, int second, int third)
    {
        // B1 and B2 lie wholly inside B0 and share parts of its edges. The three data rows put
        // each area first once, so the result may not hang on which one the merge starts from.
        var all = new[] { ArenaGrid.B0, ArenaGrid.B1, ArenaGrid.B2 };

        var outline = OutlineOf(all[first], all[second], all[third]);

        var b0 = ArenaGrid.B0;
        // The ring may hold extra points along the sides, so the test asks for points on the
        // border plus the four corners, not for an exact list.
        Assert.All(outline, p => Assert.True(OnBorder(b0, p), $"{p} is not on the border of {b0}"));
        foreach (var corner in new[] { b0.min, b0.max, new Vector2(b0.xMin, b0.yMax), new Vector2(b0.xMax, b0.yMin) })
        {
            Assert.Contains(corner, outline);
        }
        // The sign is checked too: a ring that runs clockwise with y up has a negative area.
        Assert.Equal(-(18f * 17f), SignedArea(outline));
        AssertTriangulationCovers(outline);
    }

    [Fact]
    public void The_plain_merge_walk_on_rings_that_share_edges_ends_with_a_logged_error()
    {
        var log = new RecordingLogSink();
        // The log is shared by the whole process, so the sink has to come off again in the finally
        // block even when an assertion fails.
        Log.AddSink(log);
        try
        {
            // B1 lies on the left and top edges of B0. The walk still returns a shape here, so the
            // logged error is what tells the caller that the result is incomplete.
            var merged = LinkedShape.Combine(ArenaGrid.B0.ToLinkedShape(), ArenaGrid.B1.ToLinkedShape());

            Assert.NotNull(merged);
            Assert.True(log.Contains(LogLevel.Error, "did not come back"), string.Join("\n", log.Lines.Select(l => l.Message)));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void The_plain_merge_walk_of_crossing_rings_traces_their_union()
    {
        // These rings cross at (1, 2) and (2, 1) instead of running along each other, so the plain
        // walk gets back to its start.
        var merged = LinkedShape.Combine(new Rect(0, 0, 2, 2).ToLinkedShape(), new Rect(1, 1, 2, 2).ToLinkedShape());

        Assert.Equal(P(0, 0, 0, 2, 1, 2, 1, 3, 3, 3, 3, 1, 2, 1, 2, 0), merged.ToArray());
    }

    /// <summary>
    /// A simple ring of n points gives n - 2 triangles: seven points make five triples, fifteen
    /// indices. Two points enclose nothing and give an empty array, not an exception.
    /// </summary>
    public static TheoryData<Vector2[], int[]> Triangulations => new()
    {
        { P(0, 0, 0, 1, 2, 1, 2, 2, 3, 2, 3, 0, 2, 0), new[] { 6, 0, 2, 2, 4, 6, 0, 1, 2, 2, 3, 4, 4, 5, 6 } },
        { P(0, 0, 0, 1, 1, 1, 1, 0), new[] { 0, 1, 2, 2, 3, 0 } },
        { P(0, 0, 1, 1), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Triangulations))]
    public void Ear_clipping_gives_the_triangles_in_the_order_found_last_first(Vector2[] outline, int[] expected)
    {
        Assert.Equal(expected, new Triangulator(outline).Triangulate());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_outline_triangulates_into_triangles_that_cover_its_area_with_one_orientation(Rect[] rects, Vector2[] expected)
    {
        // The rows of Cases carry two values, so the parameter has to exist although only the
        // rectangles matter here.
        _ = expected;
        AssertTriangulationCovers(OutlineOf(rects));
    }

    /// <summary>
    /// Checks a triangulation without fixing its order: indices in range, no flat triangle, one
    /// turning direction, and a total area equal to that of the ring. A gap would lower the sum and
    /// an overlap would raise it.
    /// </summary>
    internal static void AssertTriangulationCovers(Vector2[] outline)
    {
        var tris = new Triangulator(outline).Triangulate();
        Assert.Equal(0, tris.Length % 3);
        Assert.All(tris, i => Assert.InRange(i, 0, outline.Length - 1));
        float sum = 0f;
        int sign = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = outline[tris[t]];
            var b = outline[tris[t + 1]];
            var c = outline[tris[t + 2]];
            float area = (((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) * 0.5f;
            int s = Math.Sign(area);
            Assert.NotEqual(0, s);
            // The first triangle sets the direction that the others must follow.
            sign = sign == 0 ? s : sign;
            Assert.Equal(sign, s);
            sum += MathF.Abs(area);
        }
        Assert.Equal(MathF.Abs(SignedArea(outline)), sum, 3);
    }

    /// <summary>
    /// Shoelace sum, with the modulo joining the last point to the first. The ring (0,0), (0,1),
    /// (1,1), (1,0) gives -1.
    /// </summary>
    private static float SignedArea(Vector2[] points)
    {
        float a = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            a += (p.X * q.Y) - (q.X * p.Y);
        }
        return a * 0.5f;
    }

    /// <summary>
    /// Compares floats exactly, which works because the rings tested here have whole-number
    /// coordinates. The side ranges include their ends, so corners count as border.
    /// </summary>
    private static bool OnBorder(Rect r, Vector2 p) =>
        ((p.X == r.xMin || p.X == r.xMax) && p.Y >= r.yMin && p.Y <= r.yMax) || ((p.Y == r.yMin || p.Y == r.yMax) && p.X >= r.xMin && p.X <= r.xMax);
}
