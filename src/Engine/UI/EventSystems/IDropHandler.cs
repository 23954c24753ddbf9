namespace Engine.EventSystems;

/// <summary>A drag ended over the object; sent before the end of the drag.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
