namespace Kestrune.StateMachine.Behaviour;

/// <summary>A shared table of state rows, each with data of kind <typeparamref name="T"/>.</summary>
public class BehaviourConfig<T>
    where T : class
{
    /// <summary>The rows, searched in order.</summary>
    public StateConfig[] statesConfig = [];

    /// <summary>The data of the first row answering to <paramref name="stateHash"/>; null when no row matches or its data is missing.</summary>
    /// <exception cref="InvalidCastException">The matching row holds data of another kind.</exception>
    public T? GetStateConfiguration(int stateHash)
    {
        foreach (var row in statesConfig)
        {
            if (row is null || row.stateHash != stateHash)
            {
                continue;
            }
            return row.data switch
            {
                null => null,
                T data => data,
                var other => throw new InvalidCastException($"row '{row.stateName}' of {GetType().Name} holds a {other.GetType().Name}, not a {typeof(T).Name}"),
            };
        }
        return null;
    }
}
