namespace Engine.EventSystems;

/// <summary>Sent to the selected object every frame (keyboard focus).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
