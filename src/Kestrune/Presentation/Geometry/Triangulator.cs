/*
 * Cuts one corner at a time off the polygon until two points are left. Triangulate keeps the
 * remaining corners, as indices into m_points, in counter-clockwise order in V; Area decides
 * whether the input must be reversed for that, and Snip tests whether a corner can go.
 */
using System.Numerics;

namespace Kestrune.Geometry;

/// <summary>Ear-clipping triangulation of a simple polygon, three indices per triangle into the given points.</summary>
public sealed class Triangulator
{
    private readonly List<Vector2> m_points;

    public Triangulator(Vector2[] points) => m_points = new List<Vector2>(points);

    public int[] Triangulate()
    {
        var indices = new List<int>();
        int n = m_points.Count;
        if (n < 3)
        {
            return Array.Empty<int>();
        }
        var V = new int[n];
        bool counterClockwise = Area() > 0f;
        for (int i = 0; i < n; i++)
        {
            V[i] = counterClockwise ? i : n - 1 - i;
        }
        int nv = n;
        // Allows two rounds of the remaining corners without a cut; each cut starts the count
        // afresh.
        int count = 2 * nv;
        for (int v = nv - 1; nv > 2;)
        {
            // A polygon that is not simple runs out of ears: what was found so far is the answer.
            if (count-- <= 0)
            {
                return indices.ToArray();
            }
            int u = v < nv ? v : 0;
            v = u + 1 >= nv ? 0 : u + 1;
            int w = v + 1 >= nv ? 0 : v + 1;
            if (Snip(u, v, w, nv, V))
            {
                indices.Add(V[u]);
                indices.Add(V[v]);
                indices.Add(V[w]);
                // Closes the gap left by the cut corner, so the first nv entries of V stay the
                // remaining polygon in order.
                for (int s = v, t = v + 1; t < nv; s++, t++)
                {
                    V[s] = V[t];
                }
                nv--;
                count = 2 * nv;
            }
        }
        // Reversal turns each counter-clockwise triple clockwise: the unit square 0, 1, 2, 3
        // collects 3,0,1 and 1,2,3, and returns 3,2,1 and 1,0,3.
        indices.Reverse();
        return indices.ToArray();
    }

    private float Area()
    {
        int n = m_points.Count;
        float a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            a += (m_points[p].X * m_points[q].Y) - (m_points[q].X * m_points[p].Y);
        }
        return a * 0.5f;
    }

    private bool Snip(int u, int v, int w, int nv, int[] V)
    {
        var A = m_points[V[u]];
        var B = m_points[V[v]];
        var C = m_points[V[w]];
        // Rejects corners that bend inwards or lie on a straight line, since their cross product
        // is not positive.
        if (((B.X - A.X) * (C.Y - A.Y)) - ((B.Y - A.Y) * (C.X - A.X)) < float.Epsilon)
        {
            return false;
        }
        for (int p = 0; p < nv; p++)
        {
            if (p != u && p != v && p != w && Inside(A, B, C, m_points[V[p]]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Inside(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        var a = C - B;
        var b = A - C;
        var c = B - A;
        // Points on the triangle's border count as inside, so they also block the cut.
        return Cross(a, P - B) >= 0f && Cross(b, P - C) >= 0f && Cross(c, P - A) >= 0f;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
