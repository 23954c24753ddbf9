using Engine.Core;
using Engine.EventSystems;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>Turns pointer-up and end-of-drag on its object into events. It takes pointer-down only so that the event system delivers the pointer-up here.</summary>
public class EventCatcher : Behaviour, IPointerUpHandler, IPointerDownHandler, IEndDragHandler
{
    public UIEvent onPointerUpEvent { get; private set; } = new();
    public UIEvent onDragEnd { get; private set; } = new();

    public void OnPointerUp(PointerEventData eventData) => onPointerUpEvent.Invoke();

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData) => onDragEnd.Invoke();

    protected override void OnCloned(Component source)
    {
        onPointerUpEvent = onPointerUpEvent.Copy();
        onDragEnd = onDragEnd.Copy();
    }
}
