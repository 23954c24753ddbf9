namespace Engine.EventSystems;

/// <summary>A press began over a draggable object; the drag may still not start.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
