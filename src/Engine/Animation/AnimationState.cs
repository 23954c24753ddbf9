namespace Engine.Animation;

/// <summary>One clip of a legacy <see cref="Animation"/> player: its playback time, speed and wrap.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }
    public AnimationClip clip { get; }

    /// <summary>Playback time in seconds (grows past the length when looping).</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;
    public float weight { get; set; } = 1f;

    /// <summary>Whether the state plays.</summary>
    public bool enabled { get; set; }

    public WrapMode wrapMode { get; set; }

    public float length => clip.length;

    /// <summary>Time as a part of the length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    internal bool Looping => wrapMode is WrapMode.Loop or WrapMode.PingPong;
    internal float EventFrom;
    internal bool EventsIncludeFrom;
    internal ClipBinding? Binding;
}
