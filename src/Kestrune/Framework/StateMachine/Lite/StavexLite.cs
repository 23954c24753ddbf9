using System.Reflection;
using Engine.Core;
using Engine.Timing;
using Nexor.Stavex;

namespace Nexor.StavexLite;

/// <summary>
/// A state machine that is a scene component: its states are the values of <typeparamref name="TEnum"/>, and each
/// state's work is done by up to three methods of the subclass, found by name: the state's name followed by
/// "_Enter", "_Tick" or "_Exit", without arguments. It also hosts state behaviours, telling them the hash of the class
/// name, "." and the state name ("InGameAction.Ready") on every change.
/// </summary>
public abstract class StavexLite<TEnum> : Behaviour, IStateMachine, IUpdate
    where TEnum : struct, Enum
{
    private static readonly Dictionary<Type, Dictionary<TEnum, MethodInfo?[]>> methodTables = new();

    private StateMethodCache _stateMethods;
    private Dictionary<TEnum, StateMethodCache> _stateCache = new();
    private Dictionary<TEnum, int> _stateHashes = new();
    private List<IStateBehaviour> behaviours = new();
    private TEnum _currentState;
    private bool hasState;
    private bool entryUntold;

    /// <summary>Seconds since the current state was entered.</summary>
    protected float elapsedTimeInState;

    /// <summary>The state before the last change.</summary>
    protected TEnum previousState;

    /// <summary>The handlers of one state; each may be missing.</summary>
    public readonly struct StateMethodCache(Action? enterState, Action? tick, Action? exitState)
    {
        public readonly Action? enterState = enterState;
        public readonly Action? tick = tick;
        public readonly Action? exitState = exitState;
    }

    /// <summary>
    /// The current state. Writing another value changes state: behaviours are told of the exit, the old state's exit
    /// handler runs (already reading the new state), the time restarts, the new state's enter handler runs, behaviours
    /// are told of the entry, then <see cref="OnStateChanged"/>. When an enter handler changes state again, the
    /// behaviours are told only of the state the machine ends in, and <see cref="OnStateChanged"/> runs once, for it.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The value is not a declared state, or the machine has not awoken.</exception>
    protected TEnum currentState
    {
        get => _currentState;
        set
        {
            if (EqualityComparer<TEnum>.Default.Equals(value, _currentState))
            {
                return;
            }
            var next = Lookup(value);
            int nextHash = _stateHashes[value];
            previousState = _currentState;
            _currentState = value;
            hasState = true;
            // A change made inside an enter handler finds the behaviours told of the exit and not yet of any entry:
            // they must not hear of leaving a state they were never told they entered.
            if (!entryUntold && _stateHashes.TryGetValue(previousState, out var oldHash))
            {
                for (int i = 0; i < behaviours.Count; i++)
                {
                    behaviours[i].OnExitState(oldHash);
                }
            }
            entryUntold = true;
            _stateMethods.exitState?.Invoke();
            elapsedTimeInState = 0;
            _stateMethods = next;
            _stateMethods.enterState?.Invoke();
            if (!IsCurrent(value))
            {
                // The nested change told the behaviours and reported the state the machine is now in.
                return;
            }
            entryUntold = false;
            for (int i = 0; i < behaviours.Count && IsCurrent(value); i++)
            {
                behaviours[i].OnEnterState(nextHash);
            }
            if (IsCurrent(value))
            {
                OnStateChanged();
            }
        }
    }

    private bool IsCurrent(TEnum value) => EqualityComparer<TEnum>.Default.Equals(value, _currentState);

    /// <summary>Sets the first state without a transition: only its enter handler runs. Set it after the machine has awoken.</summary>
    protected TEnum initialState
    {
        set
        {
            _stateMethods = Lookup(value);
            _currentState = value;
            hasState = true;
            _stateMethods.enterState?.Invoke();
        }
    }

    /// <summary>Called after every change made through <see cref="currentState"/>.</summary>
    protected virtual void OnStateChanged()
    {
    }

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        if (_stateHashes.TryGetValue(_currentState, out var hash))
        {
            behaviour.OnEnterState(hash);
        }
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Remove(behaviour);
        if (_stateHashes.TryGetValue(_currentState, out var hash))
        {
            behaviour.OnExitState(hash);
        }
    }

    /// <summary>The state keys ("InGameAction.Ready") of every value, in the enumeration's order.</summary>
    public virtual string[] GetSupportedStates()
    {
        var values = Enum.GetValues<TEnum>();
        var keys = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            keys[i] = StateKey(values[i]);
        }
        return keys;
    }

    /// <summary>Builds the handler table of every state and the hashes of their keys.</summary>
    protected override void Awake()
    {
        var table = MethodTable(GetType());
        foreach (var value in Enum.GetValues<TEnum>())
        {
            var methods = table[value];
            _stateCache[value] = new StateMethodCache(Bind(methods[0]), Bind(methods[1]), Bind(methods[2]));
            _stateHashes[value] = StateNameHash.Of(StateKey(value));
        }
    }

    /// <summary>Adds the frame time to the time in state, then ticks the current state.</summary>
    public virtual void Update()
    {
        if (!hasState)
        {
            return;
        }
        elapsedTimeInState += Time.deltaTime;
        _stateMethods.tick?.Invoke();
    }

    /// <summary>Runs the current state's exit handler; behaviours are not told.</summary>
    protected override void OnDestroy()
    {
        if (hasState)
        {
            _stateMethods.exitState?.Invoke();
        }
    }

    /// <summary>A clone starts without a state, handlers or behaviours of its own until it awakes.</summary>
    protected override void OnCloned(Component source)
    {
        _stateCache = new Dictionary<TEnum, StateMethodCache>();
        _stateHashes = new Dictionary<TEnum, int>();
        behaviours = new List<IStateBehaviour>();
        _stateMethods = default;
        _currentState = default;
        previousState = default;
        elapsedTimeInState = 0;
        hasState = false;
        entryUntold = false;
    }

    private string StateKey(TEnum value) => GetType().Name + "." + value;

    private StateMethodCache Lookup(TEnum value) =>
        _stateCache.TryGetValue(value, out var methods)
            ? methods
            : throw new KeyNotFoundException($"{GetType().Name} has no state {value}{(IsAwake ? "" : " (it has not awoken yet)")}");

    private Action? Bind(MethodInfo? method) => method is null ? null : (Action)Delegate.CreateDelegate(typeof(Action), this, method);

    /// <summary>The handler methods of every state of a concrete class, found once per class.</summary>
    private static Dictionary<TEnum, MethodInfo?[]> MethodTable(Type type)
    {
        if (methodTables.TryGetValue(type, out var table))
        {
            return table;
        }
        table = new Dictionary<TEnum, MethodInfo?[]>();
        foreach (var value in Enum.GetValues<TEnum>())
        {
            string name = value.ToString();
            table[value] = [Find(type, name + "_Enter"), Find(type, name + "_Tick"), Find(type, name + "_Exit")];
        }
        methodTables[type] = table;
        return table;
    }

    // Walks the class and its bases so that private handlers of a base class are found too.
    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, binder: null, Type.EmptyTypes, modifiers: null);
            if (method is not null && method.ReturnType == typeof(void) && !method.IsGenericMethodDefinition)
            {
                return method;
            }
        }
        return null;
    }
}
