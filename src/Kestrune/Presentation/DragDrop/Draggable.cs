using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// An interface element that follows the pointer while dragged, lifted into <see cref="dragSpace"/>, and glides back
/// home unless a <see cref="DropReceiver"/> accepts it. The event system delivers the drop before the end of the
/// drag; an accepted element is put back home at once by <see cref="Accept"/>, so the end of the drag has nothing
/// left to do. The drag threshold is the event system's; the element adds none of its own.
/// </summary>
public class Draggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdate
{
    /// <summary>The fraction of the remaining distance, per second, by which a refused element glides home.</summary>
    public const float RestoreSpeed = 7.5f;

    /// <summary>Raised when a receiver accepts the element.</summary>
    public UIEvent onDropValidated { get; private set; } = new();

    /// <summary>Raised when a drag starts.</summary>
    public UIEvent onDragAccepted { get; private set; } = new();

    /// <summary>The layer the element is lifted into while dragged; optional.</summary>
    public Transform? dragSpace;

    /// <summary>The home position: local to <see cref="dragSpace"/> when set, else to the parent.</summary>
    public Vector3 initPos;

    protected bool restorePos;
    protected bool accepted;
    protected bool init;
    protected Transform? originalSpace;
    protected int sibling;
    protected bool isDragging;

    /// <summary>Stops catching raycasts during a drag, so the pointer reaches what lies under the element.</summary>
    protected CanvasGroup? canvaGroup;

    /// <summary>The press point minus the element's position, in world space.</summary>
    protected Vector3 initOffset;

    public bool IsDragging => isDragging;

    /// <summary>Whether the element is gliding home.</summary>
    public bool IsRestoring => restorePos;

    protected override void Awake() => canvaGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (restorePos)
        {
            return;
        }
        InitDragging(eventData, false);
    }

    /// <summary>Sets a drag up; with <paramref name="force"/> an element gliding home is put home first.</summary>
    public void InitDragging(PointerEventData eventData, bool force = false)
    {
        if (force && !init && restorePos)
        {
            OnRestore();
        }
        if (canvaGroup is not null)
        {
            canvaGroup.blocksRaycasts = false;
        }
        if (init || restorePos)
        {
            return;
        }
        OnInitDragging(eventData);
        init = true;
    }

    protected virtual void OnInitDragging(PointerEventData eventData)
    {
        accepted = false;
        isDragging = true;
        sibling = transform.GetSiblingIndex();
        originalSpace = transform.parent;
        initOffset = ToWorld(eventData.pressPosition, eventData.pressEventCamera) - transform.position;
        if (dragSpace is not null)
        {
            transform.SetParent(dragSpace, true);
            initPos = dragSpace.InverseTransformPoint(transform.position);
        }
        else
        {
            initPos = transform.localPosition;
        }
        onDragAccepted.Invoke();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isDragging)
        {
            return;
        }
        transform.position = ToWorld(eventData.position, eventData.pressEventCamera) - initOffset;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (restorePos || !init)
        {
            return;
        }
        isDragging = false;
        init = false;
        restorePos = !accepted;
    }

    /// <summary>Called by the receiver that takes the element: it goes back to its home place at once.</summary>
    public virtual void Accept()
    {
        restorePos = false;
        accepted = true;
        isDragging = false;
        init = false;
        onDropValidated.Invoke();
        OnRestore();
    }

    public virtual void Update()
    {
        if (!restorePos)
        {
            return;
        }
        var local = transform.localPosition;
        if (Vector3.Distance(local, initPos) < 1f)
        {
            OnRestore();
            return;
        }
        transform.localPosition = Vector3.Lerp(local, initPos, Math.Min(RestoreSpeed * Time.deltaTime, 1f));
    }

    /// <summary>Puts the element back into its home place at once: parent, sibling position and raycasts.</summary>
    protected virtual void OnRestore()
    {
        if (canvaGroup is not null)
        {
            canvaGroup.blocksRaycasts = true;
        }
        transform.localPosition = initPos;
        if (dragSpace is not null && originalSpace is not null)
        {
            transform.SetParent(originalSpace, true);
        }
        transform.SetSiblingIndex(sibling);
        restorePos = false;
    }

    private static Vector3 ToWorld(Vector2 screen, Camera? camera) =>
        camera is null ? new Vector3(screen, 0) : camera.ScreenToWorldPoint(new Vector3(screen, 0));

    protected override void OnCloned(Component source)
    {
        onDropValidated = onDropValidated.Copy();
        onDragAccepted = onDragAccepted.Copy();
        restorePos = accepted = init = isDragging = false;
    }
}
