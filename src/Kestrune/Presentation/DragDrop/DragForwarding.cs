using System.Numerics;
using Engine.Core;
using Engine.EventSystems;

namespace Kestrune.UI;

/// <summary>
/// Hands the start of a drag to another object by its dominant direction: a mostly horizontal drag to
/// <see cref="horizontalForward"/>, anything else to <see cref="verticalForward"/> (so a sideways swipe can turn a
/// page while an upward one scrolls a list). The rest of the drag then goes to that object.
/// </summary>
public class DragForwarding : Behaviour, IBeginDragHandler, IDragHandler
{
    public GameObject? verticalForward;
    public GameObject? horizontalForward;

    public void OnBeginDrag(PointerEventData eventData)
    {
        Vector2 delta = eventData.position - eventData.pressPosition;
        GameObject? target = MathF.Abs(delta.X) > MathF.Abs(delta.Y) && horizontalForward is not null ? horizontalForward : verticalForward;
        if (target is null)
        {
            return;
        }
        eventData.pointerDrag = target;
        target.SendMessage("OnBeginDrag", eventData);
    }

    // The event system picks drag objects by their drag handler; after the start the drag belongs to the target.
    public void OnDrag(PointerEventData eventData)
    {
    }
}
