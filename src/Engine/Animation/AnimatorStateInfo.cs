namespace Engine.Animation;

/// <summary>What a layer plays: the state's hashes, its normalised time (0 at the start, 1 at the end of the first pass), length and speed.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed, float speedMultiplier)
    {
        shortNameHash = state.nameHash;
        fullPathHash = state.fullPathHash;
        tagHash = state.tagHash;
        this.normalizedTime = normalizedTime;
        length = state.length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        loop = state.looping;
    }

    public int shortNameHash { get; }
    public int fullPathHash { get; }

    /// <summary>The full-path hash.</summary>
    public int nameHash => fullPathHash;

    public int tagHash { get; }
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float length { get; }

    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    /// <summary>Whether this is the state with that full path ("Base Layer.Opening") or short name ("Opening").</summary>
    public bool IsName(string name)
    {
        int h = NameHash.Of(name);
        return h == fullPathHash || h == shortNameHash;
    }

    public bool IsTag(string tag) => NameHash.Of(tag) == tagHash;
}
