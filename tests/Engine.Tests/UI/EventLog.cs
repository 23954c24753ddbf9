/*
 * Logs the pointer events an object receives, in the order they arrive, so that tests can compare
 * whole sequences. Each handler adds one entry; those for the start and the course of a drag then
 * pass the event data to an optional callback.
 */
using Engine.Core;
using Engine.EventSystems;

namespace Engine.Tests.UI;

/// <summary>Records every pointer event its object receives as "name:event" into a shared list.</summary>
internal sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Starts as a list of this component's own. Assign one list to several components to get a
    /// single order of events across objects.
    /// </summary>
    public List<string> log = new();

    /// <summary>Called at the begin of a drag, e.g. to stop blocking raycasts.</summary>
    public Action<PointerEventData>? beginDrag;

    public Action<PointerEventData>? drag;

    public void OnPointerEnter(PointerEventData e) => log.Add($"{name}:enter");
    public void OnPointerExit(PointerEventData e) => log.Add($"{name}:exit");
    public void OnPointerDown(PointerEventData e) => log.Add($"{name}:down");
    public void OnPointerUp(PointerEventData e) => log.Add($"{name}:up");
    public void OnPointerClick(PointerEventData e) => log.Add($"{name}:click");

    public void OnBeginDrag(PointerEventData e)
    {
        // Logged before the callback runs, so the entry precedes anything the callback causes.
        log.Add($"{name}:beginDrag");
        beginDrag?.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        log.Add($"{name}:drag");
        drag?.Invoke(e);
    }

    public void OnEndDrag(PointerEventData e) => log.Add($"{name}:endDrag");
    public void OnDrop(PointerEventData e) => log.Add($"{name}:drop");
    public void OnScroll(PointerEventData e) => log.Add($"{name}:scroll");
}
