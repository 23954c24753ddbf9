using System.Numerics;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// Hits world objects through the camera beside it, by asking a physics source for the colliders under the pointer's
/// ray (layers of <see cref="eventMask"/> that the camera sees), nearest first.
/// </summary>
public class PhysicsRaycaster : BaseRaycaster
{
    private readonly List<PhysicsRaycastHit> hits = new();
    private static readonly Comparison<PhysicsRaycastHit> byDistance = static (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>The physics world asked (the engine's own by default); without one nothing is hit.</summary>
    public IPhysicsRaycastSource? source { get; set; } = PhysicsWorldRaycastSource.Instance;

    public int eventMask { get; set; } = -1;

    public override Camera? eventCamera => GetComponent<Camera>();

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var cam = eventCamera;
        if (cam is null || source is null)
        {
            return;
        }
        if (!cam.pixelRect.Contains(eventData.position))
        {
            return;
        }
        var ray = cam.ScreenPointToRay(new Vector3(eventData.position, 0));
        hits.Clear();
        source.RaycastAll(ray, cam.farClipPlane - cam.nearClipPlane, eventMask & cam.cullingMask, hits);
        hits.Sort(byDistance);
        for (int i = 0; i < hits.Count; i++)
        {
            resultAppendList.Add(new RaycastResult
            {
                gameObject = hits[i].gameObject,
                module = this,
                distance = hits[i].distance,
                index = resultAppendList.Count,
                worldPosition = hits[i].point,
                screenPosition = eventData.position,
            });
        }
        hits.Clear();
    }
}
