using Engine.Core;
using Engine.EventSystems;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// Passes every pointer event it receives on to <see cref="target"/> (or, with <see cref="findRaycastTarget"/>, to the
/// first active <see cref="RaycastTarget"/> at or below it), by message name, and reports clicks. The forwarded
/// object becomes the event's press, drag or enter object, so the rest of the gesture reaches it directly.
/// </summary>
public class InteractionForwarder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? target;
    public bool findRaycastTarget;

    public UIEvent onClick { get; private set; } = new();

    private GameObject? validSubTarget;

    /// <summary>Sets the object events go to and forgets the hit area found below the old one.</summary>
    public void SetTarget(GameObject? newTarget, bool findTarget)
    {
        target = newTarget;
        findRaycastTarget = findTarget;
        validSubTarget = null;
    }

    public void OnBeginDrag(PointerEventData eventData) => ForwardDrag(eventData, "OnBeginDrag");

    public void OnDrag(PointerEventData eventData) => ForwardDrag(eventData, "OnDrag");

    public void OnEndDrag(PointerEventData eventData) => ForwardDrag(eventData, "OnEndDrag");

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Resolve() is { } t)
        {
            eventData.pointerPress = t;
            t.SendMessage("OnPointerDown", eventData);
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Resolve() is { } t)
        {
            eventData.pointerEnter = t;
            t.SendMessage("OnPointerEnter", eventData);
        }
    }

    public void OnPointerExit(PointerEventData eventData) => Resolve()?.SendMessage("OnPointerExit", eventData);

    public void OnPointerUp(PointerEventData eventData) => Resolve()?.SendMessage("OnPointerUp", eventData);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Resolve() is { } t)
        {
            t.SendMessage("OnPointerClick", eventData);
            onClick.Invoke();
        }
    }

    private void ForwardDrag(PointerEventData eventData, string message)
    {
        if (Resolve() is { } t)
        {
            eventData.pointerDrag = t;
            t.SendMessage(message, eventData);
        }
    }

    /// <summary>Where events go now; null drops them.</summary>
    public GameObject? Resolve()
    {
        if (!findRaycastTarget)
        {
            return target;
        }
        if (validSubTarget is not null && EngineObject.IsAlive(validSubTarget) && validSubTarget.activeInHierarchy)
        {
            return validSubTarget;
        }
        validSubTarget = target is null ? null : FirstActiveTarget(target.transform);
        return validSubTarget;
    }

    private static GameObject? FirstActiveTarget(Transform t)
    {
        if (t.gameObject.GetComponent<RaycastTarget>() is { isActiveAndEnabled: true })
        {
            return t.gameObject;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            if (FirstActiveTarget(t.GetChild(i)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    protected override void OnCloned(Component source)
    {
        onClick = onClick.Copy();
        validSubTarget = null;
    }
}
