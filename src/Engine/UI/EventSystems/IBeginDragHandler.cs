namespace Engine.EventSystems;

/// <summary>The pointer moved past the drag threshold; the handler may redirect the drag by writing pointerDrag.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
