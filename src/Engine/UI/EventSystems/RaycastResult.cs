using System.Numerics;
using Engine.Core;

namespace Engine.EventSystems;

/// <summary>One hit of a raycaster, with what the event system sorts hits by.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    public int index;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && gameObject is not null;

    public override readonly string ToString() => $"{gameObject?.name ?? "-"} (module {module?.name ?? "-"}, depth {depth}, order {sortingOrder}, distance {distance})";
}
