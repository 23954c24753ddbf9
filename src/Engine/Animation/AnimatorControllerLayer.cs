namespace Engine.Animation;

/// <summary>One layer of a controller: its states, the transitions from any state, the state it starts in, its weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorStateTransition> anyList = new();

    internal AnimatorControllerLayer(string name, float weight)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("an animator layer needs a name", nameof(name));
        }
        this.name = name;
        defaultWeight = weight;
    }

    public string name { get; }
    public float defaultWeight { get; set; }
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyList;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"layer '{this.name}' already has a state '{name}'", nameof(name));
        }
        var s = new AnimatorState(this, name, clip);
        stateList.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList)
        {
            if (s.name == name || s.fullPath == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The state whose short-name or full-path hash is <paramref name="hash"/>.</summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var s in stateList)
        {
            if (s.nameHash == hash || s.fullPathHash == hash)
            {
                return s;
            }
        }
        return null;
    }
}
