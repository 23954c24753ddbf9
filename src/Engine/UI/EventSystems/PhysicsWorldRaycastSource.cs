/*
 * Copies the physics world's ray hits into the caller's list, appending without clearing or
 * sorting it.
 */
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.EventSystems;

/// <summary>The engine's physics world as the physics raycaster's source; reuses its hit buffer.</summary>
public sealed class PhysicsWorldRaycastSource : IPhysicsRaycastSource
{
    public static readonly PhysicsWorldRaycastSource Instance = new();

    private RaycastHit[] buffer = new RaycastHit[16];

    public void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsRaycastHit> hits)
    {
        int n = Physics.Physics.RaycastNonAlloc(ray, buffer, maxDistance, layerMask);
        // A full buffer may have cut hits off, so the query repeats at double size: exactly 16
        // hits cause a second query with 32 slots. The larger array is kept for later calls.
        while (n == buffer.Length)
        {
            buffer = new RaycastHit[buffer.Length * 2];
            n = Physics.Physics.RaycastNonAlloc(ray, buffer, maxDistance, layerMask);
        }
        for (int i = 0; i < n; i++)
        {
            if (buffer[i].gameObject is { } go)
            {
                hits.Add(new PhysicsRaycastHit { gameObject = go, distance = buffer[i].distance, point = buffer[i].point });
            }
        }
    }
}
