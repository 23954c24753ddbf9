using Engine.Core;
using Engine.EventSystems;
using Kestrune.Event;
using Nexor.Stavex;

namespace Kestrune.UI.Widgets;

/// <summary>
/// The toolkit button with states for the state behaviours below it ("Button.pressed" while held, "Button.normal"
/// otherwise) and the visual event "Button.onClick" on every click, also when the button is not interactable, so a
/// disabled button can still answer with a sound or a shake. Press sounds and animations come from those behaviours.
/// </summary>
public class Button : Engine.UI.Button, IStateMachine, IVisualEventEmitter
{
    public const string PressedStateName = "Button.pressed";
    public const string NormalStateName = "Button.normal";
    public const string ClickEventName = "Button.onClick";

    private static readonly string[] supportedStates = [NormalStateName, PressedStateName];
    private static readonly string[] eventNames = [ClickEventName];

    public static readonly int pressState = StateNameHash.Of(PressedStateName);
    public static readonly int normalState = StateNameHash.Of(NormalStateName);

    private int currentState = normalState;
    private readonly List<IStateBehaviour> behaviours = new();
    private VisualEvent? clickEvent;

    /// <summary>The hash of the current state.</summary>
    public int CurrentState => currentState;

    private VisualEvent ClickEvent => clickEvent ??= new VisualEvent(gameObject, ClickEventName);

    private int State
    {
        set
        {
            if (value == currentState)
            {
                return;
            }
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnExitState(currentState);
            }
            currentState = value;
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnEnterState(value);
            }
        }
    }

    protected override void Awake() => _ = ClickEvent;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        State = pressState;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        State = normalState;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        ClickEvent.Execute();
    }

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        behaviour.OnEnterState(currentState);
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Remove(behaviour);
        behaviour.OnExitState(currentState);
    }

    public virtual string[] GetSupportedStates() => [.. supportedStates];

    public virtual string[] GetEventNames() => eventNames;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        clickEvent = null;
        behaviours.Clear();
        currentState = normalState;
    }
}
