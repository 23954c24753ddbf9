namespace Engine.Animation;

/// <summary>A state of a controller layer: a clip played at a speed, the transitions out of it, and its hooks.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitionList = new();
    private readonly List<StateMachineBehaviour> behaviourList = new();

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? motion)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException($"a state of layer '{layer.name}' needs a name", nameof(name));
        }
        this.layer = layer;
        this.name = name;
        this.motion = motion;
        nameHash = NameHash.Of(name);
        fullPath = layer.name + "." + name;
        fullPathHash = NameHash.Of(fullPath);
    }

    public AnimatorControllerLayer layer { get; }
    public string name { get; }

    /// <summary>Hash of the short name.</summary>
    public int nameHash { get; }

    /// <summary>The layer name, ".", the state name ("Base Layer.Opening").</summary>
    public string fullPath { get; }

    public int fullPathHash { get; }
    public AnimationClip? motion { get; set; }
    public float speed { get; set; } = 1f;

    /// <summary>Name of a float parameter that multiplies <see cref="speed"/>, when <see cref="speedParameterActive"/>.</summary>
    public string? speedParameter { get; set; }

    public bool speedParameterActive { get; set; }
    private string tagValue = "";

    public string tag
    {
        get => tagValue;
        set
        {
            tagValue = value ?? "";
            tagHash = NameHash.Of(tagValue);
        }
    }

    public int tagHash { get; private set; } = NameHash.Of("");

    /// <summary>Whether the state repeats after its end; by default the clip's own setting.</summary>
    public bool? loopOverride { get; set; }

    public bool looping => loopOverride ?? motion?.isLooping ?? false;

    /// <summary>Seconds of one pass; a state without a clip (or with an empty one) lasts one second.</summary>
    public float length => motion is { length: > 0f } m ? m.length : 1f;

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;
    public IReadOnlyList<StateMachineBehaviour> behaviours => behaviourList;

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition(destination) { hasExitTime = hasExitTime };
        transitionList.Add(t);
        return t;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour hook) => behaviourList.Add(hook);

    public override string ToString() => $"AnimatorState '{fullPath}'";
}
