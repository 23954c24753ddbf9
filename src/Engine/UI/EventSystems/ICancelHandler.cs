namespace Engine.EventSystems;

/// <summary>The cancel key (Escape) was pressed while the object was selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
