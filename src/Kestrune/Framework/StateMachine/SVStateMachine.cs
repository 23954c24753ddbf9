namespace Nexor.Stavex;

/// <summary>
/// A state machine whose states are objects of distinct classes; a transition names the target state's class.
/// At most one state object is kept per concrete class. Main thread only.
/// </summary>
/// <typeparam name="T">The context (owner) type handed to every state.</typeparam>
public class SVStateMachine<T>
    where T : class
{
    /// <summary>The owner object handed to every state when it is added.</summary>
    protected T _context;

    private readonly Dictionary<Type, SVState<T>> _states = new();
    private SVState<T> _currentState;

    /// <summary>The state that was current before the last effective change; null until the first change.</summary>
    public SVState<T>? previousState;

    /// <summary>The target of the change in progress; set before the old state's <c>end</c> runs and left in place afterwards.</summary>
    public SVState<T>? nextState;

    /// <summary>Seconds accumulated by <see cref="update"/> since the current state began.</summary>
    public float elapsedTimeInState;

    /// <summary>Raised after every effective change of state.</summary>
    public event Action? onStateChanged;

    /// <summary>
    /// Stores the context, adds <paramref name="initialState"/>, makes it current and begins it at once. Raises no event and
    /// sets neither <see cref="previousState"/> nor <see cref="nextState"/>.
    /// </summary>
    public SVStateMachine(T context, SVState<T> initialState)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(initialState);
        _context = context;
        addState(initialState);
        _currentState = initialState;
        _currentState.begin();
    }

    /// <summary>The current state; never null.</summary>
    public SVState<T> currentState => _currentState;

    /// <summary>Hands the machine and context to the state and files it under its concrete class, replacing any state of that class.</summary>
    public void addState(SVState<T> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.setMachineAndContext(this, _context);
        _states[state.GetType()] = state;
    }

    /// <summary>
    /// Changes to the state filed under <typeparamref name="R"/>. When the current state's class is exactly R nothing happens.
    /// A class never added fails with <see cref="KeyNotFoundException"/> before anything changes.
    /// </summary>
    /// <returns>The state of class R that is (or was just made) current.</returns>
    public R changeState<R>()
        where R : SVState<T>
    {
        if (_currentState.GetType() == typeof(R))
        {
            return (R)_currentState;
        }
        if (!_states.TryGetValue(typeof(R), out var target))
        {
            throw new KeyNotFoundException($"State machine of {typeof(T).Name}: no state {typeof(R).Name} was added.");
        }
        nextState = target;
        _currentState.end();
        previousState = _currentState;
        _currentState = target;
        target.begin();
        elapsedTimeInState = 0f;
        onStateChanged?.Invoke();
        // A nested change from inside begin() may have moved on; the state that was entered here is still an R.
        return (R)target;
    }

    /// <summary>Adds the frame time, runs the current state's <c>update</c>, then <see cref="onUpdate"/>.</summary>
    public void update(float deltaTime)
    {
        elapsedTimeInState += deltaTime;
        _currentState.update(deltaTime);
        onUpdate();
    }

    /// <summary>Runs after each state update; the base form calls <c>reason</c> on whatever state is current now.</summary>
    public virtual void onUpdate()
    {
        _currentState.reason();
    }
}
