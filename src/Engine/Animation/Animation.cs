using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// The legacy clip player: clips added by name, played one at a time (Play stops the others), stepped once a frame in
/// the animation phase. A clip that does not loop stops at its end, leaving the object in its last pose.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> states = new();
    private bool registered;

    /// <summary>The clip <see cref="Play()"/> plays, and played on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; }

    /// <summary>Whether any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in states)
            {
                if (s.enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in states)
            {
                if (s.name == name)
                {
                    return s;
                }
            }
            return null;
        }
    }

    public int GetClipCount() => states.Count;

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Adds a clip under a name (its own name by default), replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string? newName = null)
    {
        var name = newName ?? clip.name;
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("a clip added to an animation player needs a name", nameof(newName));
        }
        RemoveClip(name);
        states.Add(new AnimationState(name, clip));
        this.clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        for (int i = states.Count - 1; i >= 0; i--)
        {
            if (states[i].name == name)
            {
                states.RemoveAt(i);
            }
        }
    }

    public void RemoveClip(AnimationClip clip) => states.RemoveAll(s => s.clip == clip);

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip is not null && Play(FindName(clip) ?? AddAndName(clip));

    /// <summary>Plays the named clip from its start and stops the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var target = this[name];
        if (target is null)
        {
            Log.Warning($"{Describe()}: no clip named '{name}'");
            return false;
        }
        foreach (var s in states)
        {
            if (s != target)
            {
                s.enabled = false;
            }
        }
        target.enabled = true;
        target.time = 0f;
        target.EventFrom = 0f;
        target.EventsIncludeFrom = true;
        return true;
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    /// <summary>Poses the object as the playing clips have it at their current times, without advancing them.</summary>
    public void Sample()
    {
        foreach (var s in states)
        {
            if (s.enabled)
            {
                Pose(s);
            }
        }
    }

    /// <summary>Poses the object as clip <paramref name="name"/> has it at <paramref name="time"/> seconds.</summary>
    public void Sample(string name, float time)
    {
        if (this[name] is { } s)
        {
            s.time = time;
            Pose(s);
        }
    }

    internal void Step(float deltaTime)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled)
            {
                continue;
            }
            s.time += deltaTime * s.speed;
            bool ended = !s.Looping && s.time >= s.length;
            if (ended)
            {
                s.time = s.length;
            }
            Pose(s);
            if (gameObject.activeInHierarchy)
            {
                float from = s.EventFrom;
                bool include = s.EventsIncludeFrom;
                s.EventFrom = s.time;
                s.EventsIncludeFrom = false;
                s.clip.FireEvents(gameObject, from, s.time, include, default, s.Looping);
            }
            if (ended && s.wrapMode != WrapMode.ClampForever)
            {
                s.enabled = false;
            }
        }
    }

    protected override void OnEnable()
    {
        if (EngineHost.Current is { } host)
        {
            AnimationSystem.For(host).Add(this);
            registered = true;
        }
        if (playAutomatically && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        if (registered && EngineHost.Current is { } host)
        {
            AnimationSystem.For(host).Remove(this);
            registered = false;
        }
    }

    protected override void OnCloned(Component source)
    {
        registered = false;
        var own = new List<AnimationState>();
        foreach (var s in ((Animation)source).states)
        {
            own.Add(new AnimationState(s.name, s.clip) { speed = s.speed, wrapMode = s.wrapMode });
        }
        CopyStates(own);
    }

    private void CopyStates(List<AnimationState> own)
    {
        states.Clear();
        states.AddRange(own);
    }

    private void Pose(AnimationState s)
    {
        if (s.Binding is null || s.Binding.Version != s.clip.Version)
        {
            s.Binding = new ClipBinding(s.clip, gameObject);
        }
        float len = s.length;
        float t = len <= 0f ? 0f : s.wrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(s.time, len),
            WrapMode.PingPong => Mathf.PingPong(s.time, len),
            _ => Math.Clamp(s.time, 0f, len),
        };
        s.Binding.Apply(t, s.weight);
    }

    private string? FindName(AnimationClip c)
    {
        foreach (var s in states)
        {
            if (s.clip == c)
            {
                return s.name;
            }
        }
        return null;
    }

    private string AddAndName(AnimationClip c)
    {
        var name = string.IsNullOrEmpty(c.name) ? "default" : c.name;
        AddClip(c, name);
        return name;
    }

    private string Describe() => IsAttached ? $"Animation on '{gameObject.name}'" : "Animation";
}
