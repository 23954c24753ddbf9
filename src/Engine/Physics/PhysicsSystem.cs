using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// The colliders of one host, and the trigger contacts between them. After the late updates of each frame, every
/// enabled sphere trigger is tested against every other enabled collider; a pair that starts touching gets
/// OnTriggerEnter(Collider other) on both objects, a pair that stops gets OnTriggerExit. A collider disabled or
/// destroyed while touching drops its pairs without an exit message (as the engine it stands in for does).
/// </summary>
public sealed class PhysicsSystem : IFrameSystem
{
    private readonly List<Collider> colliders = new();
    private readonly List<SphereCollider> triggers = new();
    private HashSet<(Collider, Collider)> touching = new();
    private HashSet<(Collider, Collider)> nowTouching = new();
    private readonly List<(Collider, Collider)> events = new();

    private PhysicsSystem()
    {
    }

    public static PhysicsSystem For(EngineHost host) => host.GetOrAddSystem(FramePhase.LateUpdate, static () => new PhysicsSystem());

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Pairs touching after the last step (trigger first).</summary>
    public int ContactCount => touching.Count;

    internal void Add(Collider c)
    {
        colliders.Add(c);
        if (c is SphereCollider s)
        {
            triggers.Add(s);
        }
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        if (c is SphereCollider s)
        {
            triggers.Remove(s);
        }
        touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    /// <summary>The nearest hit along the ray among colliders of the mask, or false.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layerMask, hitTriggers))
            {
                continue;
            }
            if (c.Raycast(ray, out var h, best) && (!found || h.distance < best))
            {
                best = h.distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/>, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, Span<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        int n = 0;
        for (int i = 0; i < colliders.Count && n < results.Length; i++)
        {
            var c = colliders[i];
            if (Eligible(c, layerMask, hitTriggers) && c.Raycast(ray, out var h, maxDistance))
            {
                int at = n++;
                while (at > 0 && results[at - 1].distance > h.distance)
                {
                    results[at] = results[at - 1];
                    at--;
                }
                results[at] = h;
            }
        }
        return n;
    }

    /// <summary>Colliders of the mask touching a sphere.</summary>
    public int OverlapSphereNonAlloc(System.Numerics.Vector3 center, float radius, Collider[] results, int layerMask, bool hitTriggers)
    {
        int n = 0;
        for (int i = 0; i < colliders.Count && n < results.Length; i++)
        {
            var c = colliders[i];
            if (Eligible(c, layerMask, hitTriggers) && System.Numerics.Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius)
            {
                results[n++] = c;
            }
        }
        return n;
    }

    public void Step(FramePhase phase)
    {
        nowTouching.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.isTrigger || !t.isActiveAndEnabled)
            {
                continue;
            }
            var centre = t.worldCenter;
            float r = t.worldRadius;
            for (int j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (ReferenceEquals(other, t) || !other.isActiveAndEnabled || ReferenceEquals(other.gameObject, t.gameObject))
                {
                    continue;
                }
                // Two sphere triggers meet once: the pair is kept in one order.
                if (other is SphereCollider { isTrigger: true } && other.InstanceId < t.InstanceId)
                {
                    continue;
                }
                if (System.Numerics.Vector3.DistanceSquared(other.ClosestPoint(centre), centre) <= r * r)
                {
                    nowTouching.Add((t, other));
                }
            }
        }
        events.Clear();
        foreach (var p in nowTouching)
        {
            if (!touching.Contains(p))
            {
                events.Add(p);
            }
        }
        int enters = events.Count;
        foreach (var p in touching)
        {
            if (!nowTouching.Contains(p))
            {
                events.Add(p);
            }
        }
        (touching, nowTouching) = (nowTouching, touching);
        for (int i = 0; i < events.Count; i++)
        {
            var (a, b) = events[i];
            string message = i < enters ? "OnTriggerEnter" : "OnTriggerExit";
            Send(a, message, b);
            Send(b, message, a);
        }
    }

    private static void Send(Collider to, string message, Collider other)
    {
        if (to.IsDestroyed || !to.gameObject.activeInHierarchy)
        {
            return;
        }
        try
        {
            to.gameObject.SendMessage(message, other);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{message} failed on '{to.gameObject.name}'");
        }
    }

    private static bool Eligible(Collider c, int layerMask, bool hitTriggers) =>
        c.isActiveAndEnabled && (!c.isTrigger || hitTriggers) && (layerMask & (1 << c.gameObject.layer)) != 0;
}
