/*
 * Drives a draggable action through its states. Start runs OnStart and then enters the current
 * state; from then on Update adds to the time in that state and ticks it, and ChangeState leaves
 * the old state before entering the new one. Subclasses fill in the empty hooks, while this base
 * keeps the playable area the action is over and switches the canvas group's input on and off.
 */
using Engine.Core;
using Engine.Timing;
using Engine.UI;

namespace Halvern.UI.Match;

/// <summary>
/// Something the player drags from the interface onto the battlefield. A small state machine: entering, ticking and
/// leaving a state call the operations named after it.
/// </summary>
public abstract class InGameAction : Behaviour, IUpdate
{
    protected CanvasGroup? group;
    protected PlayableArea? activeField;
    private InGameActionStates state = InGameActionStates.Ready;
    private bool started;
    protected float stateTime;

    public InGameActionStates State => state;

    public bool Locked => group is not null && !group.interactable;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Start()
    {
        started = true;
        OnStart();
        Enter(state);
    }

    public virtual void Update()
    {
        stateTime += Time.deltaTime;
        Tick(state);
    }

    public void ChangeState(InGameActionStates next)
    {
        // Before Start the state is only recorded: no Exit runs, and Start enters whichever state
        // was set last. Once started, a change to the same state still runs Exit and Enter and
        // restarts stateTime.
        if (!started)
        {
            state = next;
            return;
        }
        Exit(state);
        state = next;
        stateTime = 0;
        Enter(next);
    }

    public bool IsOnField(PlayableArea area) => ReferenceEquals(activeField, area);

    public virtual void OnEnterPlayfield(PlayableArea area) => activeField = area;

    public virtual void OnExitPlayfield(PlayableArea area) => activeField = null;

    public virtual void OnDropAccepted()
    {
    }

    public virtual bool OnDrop(PlayableArea area) => false;

    protected virtual void OnStart()
    {
    }

    /// <summary>The window lost focus: leave the battlefield.</summary>
    public virtual void Reset()
    {
        if (activeField is not null)
        {
            // Goes through the virtual method so that a subclass's own clean-up runs as well.
            OnExitPlayfield(activeField);
        }
    }

    public void Lock()
    {
        if (group is not null)
        {
            group.interactable = false;
            group.blocksRaycasts = false;
        }
    }

    public void Unlock()
    {
        if (group is not null)
        {
            group.interactable = true;
            group.blocksRaycasts = true;
        }
    }

    protected virtual void Enter(InGameActionStates s)
    {
    }

    protected virtual void Tick(InGameActionStates s)
    {
    }

    protected virtual void Exit(InGameActionStates s)
    {
    }
}
