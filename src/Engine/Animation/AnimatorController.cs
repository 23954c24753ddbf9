namespace Engine.Animation;

/// <summary>
/// A state machine of clips, shared by every animator that plays it: layers of states with transitions, and the
/// parameters they test. Authored in code or read from data (<see cref="AnimationData"/>).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> layerList = new();
    private readonly List<AnimatorControllerParameter> parameterList = new();

    public AnimatorController(string name = "")
    {
        this.name = name;
    }

    public string name { get; set; }
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    /// <summary>Every clip its states play, once each.</summary>
    public AnimationClip[] animationClips =>
        layerList.SelectMany(l => l.states).Select(s => s.motion).OfType<AnimationClip>().Distinct().ToArray();

    /// <summary>Adds a layer; the first one is the base layer (its weight is always 1).</summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        if (layerList.Any(l => l.name == name))
        {
            throw new ArgumentException($"controller '{this.name}' already has a layer '{name}'", nameof(name));
        }
        var l = new AnimatorControllerLayer(name, weight);
        layerList.Add(l);
        return l;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (parameterList.Any(p => p.name == name))
        {
            throw new ArgumentException($"controller '{this.name}' already has a parameter '{name}'", nameof(name));
        }
        var p = new AnimatorControllerParameter(name, type);
        parameterList.Add(p);
        return p;
    }

    /// <summary>The state at a full path ("Base Layer.Opening"), or by short name in the first layer that has it.</summary>
    public AnimatorState? FindState(string path)
    {
        foreach (var l in layerList)
        {
            foreach (var s in l.states)
            {
                if (s.fullPath == path)
                {
                    return s;
                }
            }
        }
        foreach (var l in layerList)
        {
            if (l.FindState(path) is { } s)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Attaches a hook to the state at <paramref name="statePath"/>; fails when there is no such state.</summary>
    public void AddStateHook(string statePath, StateMachineBehaviour hook)
    {
        var s = FindState(statePath) ?? throw new ArgumentException($"controller '{name}' has no state '{statePath}'", nameof(statePath));
        s.AddStateMachineBehaviour(hook);
    }

    public override string ToString() => $"AnimatorController '{name}'";
}
