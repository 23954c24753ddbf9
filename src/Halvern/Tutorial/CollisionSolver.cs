/*
 * Keeps a list of entities and separates those whose collision circles overlap. Add marks the list
 * for sorting, and the next SolveCollisions sorts it before handing the pairs to Collide. Collide
 * either splits the push between both by weight or, when just one of them has speed, lets Slide
 * move that one. Positions are written at once, so later pairs in the same pass see the earlier
 * corrections.
 */
using System.Numerics;
using Halvern.Match;

namespace Halvern.Tutorial;

/// <summary>
/// Pushes overlapping entities of the local match apart after every tick: heavier entities first, a still entity
/// letting a mover slide round it. Every ordered pair is compared, so the cost grows with the square of the count.
/// </summary>
public sealed class CollisionSolver
{
    public const float COLLISION_BIAS = 1e-7f;

    private readonly List<MatchEntity> units = new();
    private readonly Random random;
    /// <summary>
    /// Set by Add alone: a removal keeps the remaining order, and a weight changed later counts for
    /// the order after the next Add.
    /// </summary>
    private bool needSort;

    private static readonly Comparison<MatchEntity> HeaviestFirst = (a, b) => Weight(b).CompareTo(Weight(a));

    /// <param name="random">Where the push direction of two entities on one point comes from.</param>
    public CollisionSolver(Random random)
    {
        this.random = random;
    }

    public IReadOnlyList<MatchEntity> Units => units;

    public void Add(MatchEntity entity)
    {
        units.Add(entity);
        needSort = true;
    }

    public void Remove(MatchEntity entity) => units.Remove(entity);

    public void SolveCollisions()
    {
        if (needSort)
        {
            // A stable sort: equal weights keep their order of arrival, so one script gives one battle.
            var sorted = units.OrderByDescending(Weight).ToArray();
            units.Clear();
            units.AddRange(sorted);
            needSort = false;
        }
        for (int i = 0; i < units.Count; i++)
        {
            for (int j = 0; j < units.Count; j++)
            {
                if (i != j)
                {
                    Collide(units[i], units[j]);
                }
            }
        }
    }

    private static float Weight(MatchEntity entity) => entity.data?.weight ?? 0f;

    private static float Volume(MatchEntity entity) => entity.data?.collisionVolume ?? 0f;

    private static float Speed(MatchEntity entity) => entity.attr?.speed ?? 0f;

    private void Collide(MatchEntity u, MatchEntity o)
    {
        // An entity without data reads as weight and volume 0, so it neither pushes nor is pushed.
        if (Volume(u) == 0 || Volume(o) == 0 || Weight(u) == 0 || Weight(o) == 0)
        {
            return;
        }
        var overlap = Volume(u) + Volume(o) - Vector2.Distance(u.pos, o.pos);
        if (overlap <= 0)
        {
            return;
        }
        overlap += COLLISION_BIAS;
        // Speed here is the attribute, not current motion: a mobile unit standing idle still
        // counts as the mover. Two still or two mobile entities go on to the weighted push.
        if (Speed(u) == 0 && Speed(o) > 0)
        {
            Slide(o, u, overlap);
            return;
        }
        if (Speed(o) == 0 && Speed(u) > 0)
        {
            Slide(u, o, overlap);
            return;
        }
        Vector2 n;
        if (u.pos == o.pos)
        {
            n = RandomDirection();
        }
        else
        {
            n = Vector2.Normalize(u.pos - o.pos);
            // A push exactly along o's heading has its axes swapped: (0, 1) becomes (1, 0), which
            // is sideways for a heading along an axis.
            if (n == o.dir)
            {
                n = new Vector2(n.Y, n.X);
            }
        }
        // Each moves by the other's part of the weight: with weights 3 and 1, u takes a quarter of
        // the overlap and o three quarters.
        var total = Weight(u) + Weight(o);
        var uShare = total > 0 ? Weight(o) / total : 0f;
        var oShare = total > 0 ? Weight(u) / total : 0f;
        u.SetTransform(u.pos + n * overlap * uShare, u.dir);
        o.SetTransform(o.pos - n * overlap * oShare, o.dir);
    }

    private Vector2 RandomDirection()
    {
        while (true)
        {
            // Draws points in a square until one falls inside the unit circle, which favours no
            // angle; near-zero lengths are redrawn because the division below needs a usable
            // length.
            var p = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
            var length = p.Length();
            if (length > 1e-6f && length <= 1f)
            {
                return p / length;
            }
        }
    }

    /// <summary>Moves <paramref name="mover"/> out of <paramref name="still"/> and round it, towards the side it heads for.</summary>
    private static void Slide(MatchEntity mover, MatchEntity still, float overlap)
    {
        var d = mover.pos - still.pos;
        var length = d.Length();
        if (length == 0)
        {
            return;
        }
        var heading = new Vector3(mover.dir, 0f);
        var back = new Vector3(-d, 0f);
        var theta = UnsignedAngle(heading, back) * MathF.PI / 180f;
        // The turn is strongest head-on (theta 0 gives k = overlap), nil at 45 degrees, and
        // reaches -overlap at 90 degrees; the sign is settled below.
        var k = (MathF.Cos(theta) - MathF.Sin(theta)) * overlap;
        var signed = Vector3.Cross(heading, back).Z < 0 ? -theta : theta;
        // Gives k the sign of the signed angle. A mover below the still entity, heading up and
        // slightly right, gets a positive k and turns counterclockwise, so it passes on the right.
        if ((k > 0 && signed < 0) || (k < 0 && signed > 0))
        {
            k = -k;
        }
        var p = mover.pos + d / length * overlap;
        // Arc length over radius gives radians: k 0.2 with volumes adding up to 2 turns by 0.1.
        // The rotation keeps the distance gained by the outward push.
        var angle = k / (Volume(mover) + Volume(still));
        var (sin, cos) = MathF.SinCos(angle);
        var r = p - still.pos;
        var turned = new Vector2(r.X * cos - r.Y * sin, r.X * sin + r.Y * cos);
        mover.SetTransform(still.pos + turned, mover.dir);
    }

    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        // Rounding can carry the quotient just past 1, where Acos would return NaN.
        var dot = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }
}
