using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Kestrune.Event;
using Nexor.Stavex;

namespace Kestrune.UI;

/// <summary>
/// A place draggables can be dropped on. It tracks the draggables hovering over it, publishes "DropReceiver.Over"
/// and "DropReceiver.Normal" to the state behaviours below it (the state follows the last hover event, not the list),
/// and on a drop accepts the draggable, raises <see cref="onDropEvent"/> and the visual event "DropReceiver.onDrop".
/// </summary>
public class DropReceiver : Behaviour, IPointerEnterHandler, IPointerExitHandler, IDropHandler, IStateMachine, IVisualEventEmitter
{
    public const string OverStateName = "DropReceiver.Over";
    public const string NormalStateName = "DropReceiver.Normal";
    public const string DropEventName = "DropReceiver.onDrop";

    private static readonly string[] supportedStates = [OverStateName, NormalStateName];
    private static readonly string[] eventNames = [DropEventName];

    protected static readonly int overState = StateNameHash.Of(OverStateName);
    protected static readonly int normalState = StateNameHash.Of(NormalStateName);

    /// <summary>The draggables hovering over the receiver, in order of entry.</summary>
    protected readonly List<Draggable> overObjects = new();

    private VisualEvent? onDropVisualEvent;

    public UIEvent onDropEvent { get; private set; } = new();

    /// <summary>The draggable of the last pointer event; null when its dragged object had none.</summary>
    protected Draggable? draggable;

    private int _currentState;
    private readonly List<IStateBehaviour> behaviours = new();

    /// <summary>The hash of the current state; 0 until the first hover.</summary>
    public int CurrentState => _currentState;

    public IReadOnlyList<Draggable> OverObjects => overObjects;

    private VisualEvent DropVisualEvent => onDropVisualEvent ??= new VisualEvent(gameObject, DropEventName);

    protected override void Awake() => _ = DropVisualEvent;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData.pointerDrag is null)
        {
            return;
        }
        draggable = eventData.pointerDrag.GetComponent<Draggable>();
        if (draggable is not null)
        {
            OnDraggableEnter(draggable);
        }
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.pointerDrag is null)
        {
            return;
        }
        draggable = eventData.pointerDrag.GetComponent<Draggable>();
        if (draggable is not null)
        {
            OnDraggableExit(draggable);
        }
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.pointerDrag is null || eventData.pointerDrag.GetComponent<Draggable>() is not { } d)
        {
            return;
        }
        draggable = d;
        OnDraggableDropped(d);
    }

    protected virtual void OnDraggableEnter(Draggable d)
    {
        overObjects.Add(d);
        SetState(overState);
    }

    protected virtual void OnDraggableExit(Draggable d)
    {
        overObjects.Remove(d);
        SetState(normalState);
    }

    protected virtual void OnDraggableDropped(Draggable d)
    {
        d.Accept();
        onDropEvent.Invoke();
        DropVisualEvent.Execute();
    }

    /// <summary>Exits every hovering draggable that is no longer being dragged.</summary>
    public void ClearInvalidOverObjects()
    {
        for (int i = overObjects.Count - 1; i >= 0; i--)
        {
            if (i < overObjects.Count && !overObjects[i].IsDragging)
            {
                OnDraggableExit(overObjects[i]);
            }
        }
    }

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        behaviour.OnEnterState(_currentState);
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours.Remove(behaviour))
        {
            behaviour.OnExitState(_currentState);
        }
    }

    public virtual string[] GetSupportedStates() => [.. supportedStates];

    public virtual string[] GetEventNames() => eventNames;

    private void SetState(int hash)
    {
        if (hash == _currentState)
        {
            return;
        }
        int old = _currentState;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnExitState(old);
        }
        _currentState = hash;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnEnterState(hash);
        }
    }

    protected override void OnCloned(Component source)
    {
        onDropVisualEvent = null;
        onDropEvent = onDropEvent.Copy();
        overObjects.Clear();
        behaviours.Clear();
        _currentState = 0;
        draggable = null;
    }
}
