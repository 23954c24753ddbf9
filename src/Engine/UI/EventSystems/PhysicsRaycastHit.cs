using System.Numerics;
using Engine.Core;

namespace Engine.EventSystems;

/// <summary>A collider hit by a ray.</summary>
public struct PhysicsRaycastHit
{
    public GameObject gameObject;
    public float distance;
    public Vector3 point;
}
