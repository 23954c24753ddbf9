namespace Engine.EventSystems;

/// <summary>A press began and ended over the object without becoming a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
