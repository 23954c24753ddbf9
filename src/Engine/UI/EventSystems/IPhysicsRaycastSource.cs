using Engine.Mathematics;

namespace Engine.EventSystems;

/// <summary>What the physics raycaster asks of the physics world: the colliders a ray hits, nearest first or in any order.</summary>
public interface IPhysicsRaycastSource
{
    void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsRaycastHit> hits);
}
