using System.Numerics;
using Engine.Diagnostics;

namespace Kestrune.Geometry;

/// <summary>
/// A polygon as a ring of linked points: following <see cref="next"/> from any node comes back to it. Points closer
/// than 1e-5 count as the same point everywhere in this type.
/// </summary>
public sealed class LinkedShape
{
    /// <summary>Squared distance under which two points are the same.</summary>
    public const float SamePointSquared = 9.99999944e-11f;

    // Every walk over a ring is bounded, so a ring that does not close (a walk gone wrong) ends with a logged error.
    private const int MaxWalk = 1 << 16;

    public Vector2 p;
    public LinkedShape? next;

    public LinkedShape(Vector2 p) => this.p = p;

    public static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointSquared;

    /// <summary>The first node of a copy of the ring from this node.</summary>
    public LinkedShape Copy()
    {
        var first = new LinkedShape(p);
        var last = first;
        int steps = 0;
        for (var n = next; n is not null && !ReferenceEquals(n, this); n = n.next)
        {
            if (++steps > MaxWalk)
            {
                Log.Error($"linked shape at {p}: the ring does not come back to its first node after {MaxWalk} nodes; the copy is cut there");
                break;
            }
            last.next = new LinkedShape(n.p);
            last = last.next;
        }
        last.next = first;
        return first;
    }

    /// <summary>The points from this node on, up to the first later node at this node's point or a missing link.</summary>
    public Vector2[] ToArray()
    {
        var points = new List<Vector2> { p };
        int steps = 0;
        for (var n = next; n is not null && !Same(n.p, p); n = n.next)
        {
            if (++steps > MaxWalk)
            {
                Log.Error($"linked shape at {p}: the ring does not come back to its first point after {MaxWalk} nodes; the points are cut there");
                break;
            }
            points.Add(n.p);
        }
        return points.ToArray();
    }

    /// <summary>Closes the ring at this node, dropping the trailing nodes that repeat its point.</summary>
    public void Reduce()
    {
        var cur = this;
        LinkedShape r;
        int steps = 0;
        while (true)
        {
            if (ReferenceEquals(cur.next, cur))
            {
                cur.next = null;
                return;
            }
            r = cur.next!;
            while (!ReferenceEquals(r, cur) && Same(r.p, cur.p) && r.next is not null)
            {
                r = r.next;
            }
            if (r.next is null || Same(r.next.p, p) || ++steps > MaxWalk)
            {
                break;
            }
            cur = r;
        }
        if (!ReferenceEquals(r, this))
        {
            r.next = this;
        }
    }

    /// <summary>Walks the ring; produces no output.</summary>
    public void Print()
    {
        int steps = 0;
        for (var n = next; n is not null && !ReferenceEquals(n, this) && ++steps < MaxWalk; n = n.next)
        {
        }
    }

    /// <summary>
    /// The merged outline of two rings: the walk follows A from its first point and, on each edge, moves onto the other
    /// shape at the crossing nearest the edge's start, until it is back at the start point. The walk is bounded: when
    /// it does not come back (rings sharing pieces of edge can send it round for ever) it stops with a logged error.
    /// </summary>
    public static LinkedShape Combine(LinkedShape A, LinkedShape B)
    {
        var result = A.Copy();
        var current = result;
        var searched = B;
        int limit = 4 * (Count(A) + Count(B)) * (Count(A) + Count(B)) + 16;
        for (int step = 0; ; step++)
        {
            if (step > limit)
            {
                Log.Error($"linked shapes at {A.p} and {B.p}: the merge walk did not come back to its start after {limit} steps; its outline is cut there");
                current.next = result;
                break;
            }
            var nxt = current.next!;
            if (FindClosestSection(current.p, nxt.p, searched, out var q, out var n))
            {
                var node = new LinkedShape(q) { next = n!.Copy() };
                current.next = node;
                searched = ReferenceEquals(searched, B) ? A : B;
                current = node;
            }
            else
            {
                current = nxt;
            }
            if (Same(current.p, result.p))
            {
                break;
            }
        }
        result.Reduce();
        return result;
    }

    /// <summary>Whether segments p0–p1 and p2–p3 cross; segments of the same direction never do.</summary>
    public static bool LineIntersects(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, out Vector2 intersect)
    {
        intersect = Vector2.Zero;
        var d1 = p1 - p0;
        var d2 = p3 - p2;
        if (Same(Normalised(d1), Normalised(d2)))
        {
            return false;
        }
        float e = (d1.X * d2.Y) - (d2.X * d1.Y);
        float s = (((p0.Y - p2.Y) * d2.X) - ((p0.X - p2.X) * d2.Y)) / e;
        if (!(s >= 0f && s <= 1f))
        {
            return false;
        }
        float t = (((p0.Y - p2.Y) * d1.X) - ((p0.X - p2.X) * d1.Y)) / e;
        if (!(t >= 0f && t <= 1f))
        {
            return false;
        }
        intersect = p0 + (d1 * s);
        return true;
    }

    /// <summary>A vector scaled to length 1, or (0, 0) when it is 1e-5 long or shorter.</summary>
    public static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    private static bool FindClosestSection(Vector2 p0, Vector2 p1, LinkedShape shape, out Vector2 closest, out LinkedShape? nextShapePoint)
    {
        closest = Vector2.Zero;
        nextShapePoint = null;
        float best = float.MaxValue;
        float bestAngle = 0f;
        var s = shape;
        int steps = 0;
        do
        {
            var after = s.next;
            if (after is null)
            {
                break;
            }
            if (LineIntersects(p0, p1, s.p, after.p, out var q) && !Same(q, p0))
            {
                var node = after;
                for (int k = 0; Same(node.p, q) && node.next is not null && k < MaxWalk; k++)
                {
                    node = node.next;
                }
                float distance = Vector2.Distance(p0, q);
                float angle = SignedAngle(p1 - p0, node.p - q);
                if (nextShapePoint is null || distance < best || (distance == best && angle > bestAngle))
                {
                    best = distance;
                    bestAngle = angle;
                    closest = q;
                    nextShapePoint = node;
                }
            }
            s = after;
        }
        while (!ReferenceEquals(s, shape) && ++steps < MaxWalk);
        return nextShapePoint is not null;
    }

    // The angle in degrees between two vectors, signed by the turn from the first to the second (0 when parallel).
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = from.Length() * to.Length();
        float angle = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * (180f / MathF.PI);
        float z = (from.X * to.Y) - (from.Y * to.X);
        return angle * (MathF.Abs(z) <= 1e-5f ? 0f : MathF.Sign(z));
    }

    private static int Count(LinkedShape shape)
    {
        int count = 1;
        for (var n = shape.next; n is not null && !ReferenceEquals(n, shape) && count < MaxWalk; n = n.next)
        {
            count++;
        }
        return count;
    }
}
