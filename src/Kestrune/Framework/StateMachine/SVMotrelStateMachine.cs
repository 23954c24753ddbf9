using Engine.Animation;
using Engine.Core;

namespace Nexor.Stavex;

/// <summary>
/// A state machine whose states mirror the states of an animation controller's first layer, and which tells a list of
/// state behaviours every change. States are named by class, as in <see cref="SVStateMachine{T}"/>; a state may name
/// its successor class, reached with <see cref="next"/>. Main thread only.
/// </summary>
/// <typeparam name="T">The context (owner) type handed to every state.</typeparam>
public class SVMotrelStateMachine<T>
    where T : class
{
    /// <summary>Stands in for the controller's state information when there is no controller.</summary>
    protected static readonly AnimatorStateInfo nullState;

    private readonly T _context;
    private readonly Dictionary<Type, SVMotrelState<T>> _states = new();
    private readonly Dictionary<Type, Type> _nextStates = new();
    private readonly List<IStateBehaviour>? behaviours;
    private SVMotrelState<T> _currentState;
    private bool entryUntold;

    /// <summary>The controller whose first layer the states are compared with; may be null.</summary>
    public Animator? animator;

    /// <summary>Raised after every effective change of state.</summary>
    public event Action? onStateChanged;

    /// <summary>Adds <paramref name="initialState"/> (with its successor), makes it current and begins it; raises no event.</summary>
    public SVMotrelStateMachine(Animator? animator, T context, SVMotrelState<T> initialState, Type? next = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(initialState);
        this.animator = animator;
        _context = context;
        addState(initialState, next);
        _currentState = initialState;
        initialState.begin();
    }

    /// <summary>
    /// As the other constructor, and keeps the owner's own behaviour list (shared, not copied: behaviours the owner
    /// registers later are seen); every behaviour already in it is told the initial state's entry.
    /// </summary>
    public SVMotrelStateMachine(Animator? animator, ref List<IStateBehaviour>? behaviours, T context, SVMotrelState<T> initialState, Type? next = null)
        : this(animator, context, initialState, next)
    {
        this.behaviours = behaviours;
        if (behaviours is null)
        {
            return;
        }
        for (int i = 0; i < behaviours.Count; i++)
        {
            // The state the machine is in, should the initial state's begin() have moved on already.
            behaviours[i].OnEnterState(_currentState.motrelStateHash);
        }
    }

    /// <summary>The current state; never null.</summary>
    public SVMotrelState<T> currentState => _currentState;

    /// <summary>
    /// Files <paramref name="state"/> under its concrete class (replacing an earlier one) and, when given, records
    /// <paramref name="next"/> as the successor of that class.
    /// </summary>
    public void addState(SVMotrelState<T> state, Type? next = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.setMachineAndContext(this, _context);
        var type = state.GetType();
        if (next is not null)
        {
            _nextStates[type] = next;
        }
        _states[type] = state;
    }

    /// <summary>
    /// Reads the controller's layer-0 state, runs the current state's <c>reason</c>, then, unless that changed the
    /// state, its <c>update</c> when it is unbound or the controller already plays its state.
    /// </summary>
    public void update(float deltaTime)
    {
        var info = animator is not null && EngineObject.IsAlive(animator) ? animator.GetCurrentAnimatorStateInfo(0) : nullState;
        var state = _currentState;
        state.reason();
        if (!ReferenceEquals(state, _currentState))
        {
            return;
        }
        if (state.motrelStateHash == 0 || state.motrelStateHash == info.shortNameHash)
        {
            state.update(deltaTime, info);
        }
    }

    /// <summary>
    /// Changes to the state of class <paramref name="newType"/>: the current state ends, behaviours are told the exit,
    /// the new state begins, behaviours are told the entry, then <see cref="onStateChanged"/>. Nothing happens when that
    /// class is already current. When <c>begin</c> changes state again, the behaviours are told only of the state
    /// the machine ends in, and the event is raised once, for it.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No state of that class was added; nothing has changed.</exception>
    public void switchState(Type newType)
    {
        ArgumentNullException.ThrowIfNull(newType);
        if (_currentState.GetType() == newType)
        {
            return;
        }
        if (!_states.TryGetValue(newType, out var target))
        {
            throw new KeyNotFoundException($"Animator-bound machine of {typeof(T).Name}: no state {newType.Name} was added.");
        }
        var old = _currentState;
        old.end();
        // A change made inside begin() finds the behaviours already told of the exit and not yet of any entry: they
        // must not hear of leaving a state they were never told they entered.
        if (behaviours is not null && !entryUntold)
        {
            for (int i = 0; i < behaviours.Count; i++)
            {
                behaviours[i].OnExitState(old.motrelStateHash);
            }
        }
        entryUntold = true;
        _currentState = target;
        target.begin();
        if (!ReferenceEquals(_currentState, target))
        {
            // The nested change told the behaviours and raised the event for the state the machine is now in.
            return;
        }
        entryUntold = false;
        if (behaviours is not null)
        {
            for (int i = 0; i < behaviours.Count && ReferenceEquals(_currentState, target); i++)
            {
                behaviours[i].OnEnterState(target.motrelStateHash);
            }
        }
        if (ReferenceEquals(_currentState, target))
        {
            onStateChanged?.Invoke();
        }
    }

    /// <summary>Changes to the state of class R and returns the current state as R (null when a nested change moved on).</summary>
    public R? changeState<R>()
        where R : SVMotrelState<T>
    {
        switchState(typeof(R));
        return _currentState as R;
    }

    /// <summary>Changes to the recorded successor of the current state's class; nothing when none is recorded.</summary>
    public void next()
    {
        if (_nextStates.TryGetValue(_currentState.GetType(), out var successor))
        {
            switchState(successor);
        }
    }

    /// <summary>The longest time any behaviour needs for the state, never below 0.</summary>
    public float GetBehaviourMaxDuration(int stateHash)
    {
        float max = 0f;
        if (behaviours is null)
        {
            return max;
        }
        for (int i = 0; i < behaviours.Count; i++)
        {
            max = Math.Max(max, behaviours[i].GetDuration(stateHash));
        }
        return max;
    }
}
