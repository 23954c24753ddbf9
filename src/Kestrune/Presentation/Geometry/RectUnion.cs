/*
 * Lays a grid over the rectangles' edges, marks the cells that a rectangle covers, and turns each
 * border between a covered and an uncovered cell into a directed edge. Outline chains these edges
 * into loops with Walk, measures the loops with SignedArea and keeps one, so holes are left out
 * and a union in separate pieces yields only the piece whose outer loop encloses the most. Grid
 * points that are neither a bend nor a rectangle corner are dropped before StartIndex picks where
 * the result begins. No state is held between calls: continuity comes only from the previous
 * points passed in.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Kestrune.Geometry;

/// <summary>
/// The outer boundary of a union of axis-aligned rectangles, in the direction of their rings (interior on the right).
/// Its points are the rectangles' corners and the crossings of their edges that lie on the boundary.
/// </summary>
public static class RectUnion
{
    /// <summary>
    /// The outline of the union, starting at the first point of <paramref name="previous"/> that is still on it (so an
    /// outline grows from where it began), else at its lowest-left point.
    /// </summary>
    public static Vector2[] Outline(IReadOnlyList<Rect> rects, ReadOnlySpan<Vector2> previous)
    {
        var xs = Coordinates(rects, vertical: true);
        var ys = Coordinates(rects, vertical: false);
        int nx = xs.Count, ny = ys.Count;
        // Fewer than two distinct values on an axis leave no cell, as with an empty list.
        if (nx < 2 || ny < 2)
        {
            return Array.Empty<Vector2>();
        }
        var covered = new bool[(nx - 1) * (ny - 1)];
        for (int j = 0; j < ny - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                // Grid lines run along the rectangle edges, so the centre can decide for the whole
                // cell. The strict comparisons keep a rectangle of zero width or height from
                // covering anything.
                var centre = new Vector2((xs[i] + xs[i + 1]) * 0.5f, (ys[j] + ys[j + 1]) * 0.5f);
                foreach (var r in rects)
                {
                    if (centre.X > r.xMin && centre.X < r.xMax && centre.Y > r.yMin && centre.Y < r.yMax)
                    {
                        covered[i + (j * (nx - 1))] = true;
                        break;
                    }
                }
            }
        }
        // Cells beyond the grid count as uncovered, so the edge loops can ask about i - 1 or j - 1
        // at the rim and still get a border there.
        bool Covered(int i, int j) => i >= 0 && j >= 0 && i < nx - 1 && j < ny - 1 && covered[i + (j * (nx - 1))];

        // Each grid point has at most two boundary edges leaving it (two where the union touches itself at a corner).
        var out1 = new int[nx * ny];
        var out2 = new int[nx * ny];
        Array.Fill(out1, -1);
        Array.Fill(out2, -1);
        void AddEdge(int from, int to)
        {
            if (out1[from] < 0)
            {
                out1[from] = to;
            }
            else
            {
                out2[from] = to;
            }
        }
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny - 1; j++)
            {
                bool left = Covered(i - 1, j), right = Covered(i, j);
                // Cover on the right alone gives an upward edge, on the left alone a downward one.
                // Neighbours that are both covered or both uncovered give none, which is how edges
                // inside the union vanish.
                if (right && !left)
                {
                    AddEdge(i + (j * nx), i + ((j + 1) * nx));
                }
                else if (left && !right)
                {
                    AddEdge(i + ((j + 1) * nx), i + (j * nx));
                }
            }
        }
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                bool below = Covered(i, j - 1), above = Covered(i, j);
                if (below && !above)
                {
                    AddEdge(i + (j * nx), i + 1 + (j * nx));
                }
                else if (above && !below)
                {
                    AddEdge(i + 1 + (j * nx), i + (j * nx));
                }
            }
        }

        Vector2 Point(int id) => new(xs[id % nx], ys[id / nx]);
        List<int>? outer = null;
        float outerArea = float.MaxValue;
        for (int start = 0; start < out1.Length; start++)
        {
            // Walk uses up the edges it takes, so this ends once none leaves the point; a point
            // where the union touches itself can begin two loops.
            while (out1[start] >= 0)
            {
                var loop = Walk(start, out1, out2, Point);
                float area = SignedArea(loop, Point);
                // With the interior on the right an outer loop has negative area and a hole
                // positive: a unit square gives -1, a hole of that size +1. The smallest value is
                // therefore the largest outer loop.
                if (area < outerArea)
                {
                    outerArea = area;
                    outer = loop;
                }
            }
        }
        if (outer is null)
        {
            return Array.Empty<Vector2>();
        }

        var kept = new List<Vector2>(outer.Count);
        for (int k = 0; k < outer.Count; k++)
        {
            var before = Point(outer[(k + outer.Count - 1) % outer.Count]);
            var at = Point(outer[k]);
            var after = Point(outer[(k + 1) % outer.Count]);
            var din = LinkedShape.Normalised(at - before);
            var dout = LinkedShape.Normalised(after - at);
            // Squares (0,0)-(2,2) and (1,1)-(3,3) put a grid point at (0,1), where the path runs
            // straight on and no rectangle has a corner, so it goes; the crossing at (1,2) is a
            // bend and stays.
            if (!LinkedShape.Same(din, dout) || IsCorner(at, rects))
            {
                kept.Add(at);
            }
        }
        int first = StartIndex(kept, previous);
        var result = new Vector2[kept.Count];
        for (int k = 0; k < kept.Count; k++)
        {
            result[k] = kept[(first + k) % kept.Count];
        }
        return result;
    }

    // Follows boundary edges from a point until it is back, taking each edge once; where two edges leave a point the
    // sharper right turn keeps to the region it came along.
    private static List<int> Walk(int start, int[] out1, int[] out2, Func<int, Vector2> point)
    {
        var loop = new List<int>();
        int at = start;
        var incoming = Vector2.Zero;
        for (int guard = 0; guard <= out1.Length * 2; guard++)
        {
            loop.Add(at);
            int to;
            // The first step has no incoming direction to compare with, so it takes the first edge
            // even where two leave.
            if (out2[at] >= 0 && incoming != Vector2.Zero)
            {
                var a = point(out1[at]) - point(at);
                float cross = (incoming.X * a.Y) - (incoming.Y * a.X);
                // A negative cross product is a right turn: coming along (1,0), an edge towards
                // (0,-1) gives -1.
                bool firstIsRight = cross < 0f;
                to = firstIsRight ? out1[at] : out2[at];
                if (firstIsRight)
                {
                    out1[at] = out2[at];
                }
                out2[at] = -1;
            }
            else
            {
                to = out1[at];
                // Moving the second edge into the first slot keeps out1 at -1 only for points with
                // no edge left, which is what the loop in Outline tests.
                out1[at] = out2[at];
                out2[at] = -1;
            }
            if (to < 0)
            {
                break;
            }
            incoming = point(to) - point(at);
            at = to;
            if (at == start)
            {
                break;
            }
        }
        return loop;
    }

    private static float SignedArea(List<int> loop, Func<int, Vector2> point)
    {
        float a = 0f;
        for (int k = 0; k < loop.Count; k++)
        {
            var p = point(loop[k]);
            var q = point(loop[(k + 1) % loop.Count]);
            a += (p.X * q.Y) - (q.X * p.Y);
        }
        return a * 0.5f;
    }

    private static bool IsCorner(Vector2 p, IReadOnlyList<Rect> rects)
    {
        foreach (var r in rects)
        {
            if (LinkedShape.Same(p, r.min) || LinkedShape.Same(p, r.max) || LinkedShape.Same(p, new Vector2(r.xMin, r.yMax)) || LinkedShape.Same(p, new Vector2(r.xMax, r.yMin)))
            {
                return true;
            }
        }
        return false;
    }

    private static int StartIndex(List<Vector2> points, ReadOnlySpan<Vector2> previous)
    {
        // The order of the previous points decides: only when its first point has gone is the
        // second looked for.
        foreach (var wanted in previous)
        {
            for (int k = 0; k < points.Count; k++)
            {
                if (LinkedShape.Same(points[k], wanted))
                {
                    return k;
                }
            }
        }
        int best = 0;
        for (int k = 1; k < points.Count; k++)
        {
            if (points[k].X < points[best].X || (points[k].X == points[best].X && points[k].Y < points[best].Y))
            {
                best = k;
            }
        }
        return best;
    }

    // The distinct edge coordinates, sorted; values closer than 1e-5 count as one.
    private static List<float> Coordinates(IReadOnlyList<Rect> rects, bool vertical)
    {
        var values = new List<float>(rects.Count * 2);
        foreach (var r in rects)
        {
            values.Add(vertical ? r.xMin : r.yMin);
            values.Add(vertical ? r.xMax : r.yMax);
        }
        values.Sort();
        var distinct = new List<float>(values.Count);
        foreach (var v in values)
        {
            // The comparison is with the last value kept, not the last one read: of 0, 0.000008
            // and 0.000016 the middle one is dropped and the third stays.
            if (distinct.Count == 0 || v - distinct[^1] > 1e-5f)
            {
                distinct.Add(v);
            }
        }
        return distinct;
    }
}
