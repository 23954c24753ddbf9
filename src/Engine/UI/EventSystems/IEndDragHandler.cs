namespace Engine.EventSystems;

/// <summary>The drag ended, after any drop.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
