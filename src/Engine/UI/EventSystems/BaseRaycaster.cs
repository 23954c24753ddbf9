using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// A module that finds what a pointer is over. The event system asks every enabled raycaster and sorts all hits
/// together: by the module's camera depth, then its sort order and render order priorities (higher first), then the
/// hits' sorting layer, sorting order, depth and distance.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera hits are seen through; null for screen-overlay canvases.</summary>
    public abstract Camera? eventCamera { get; }

    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    protected override void OnEnable() => RaycasterManager.For(EngineHost.RequireCurrent()).Add(this);

    protected override void OnDisable()
    {
        if (EngineHost.Current is { } host)
        {
            RaycasterManager.For(host).Remove(this);
        }
    }
}
