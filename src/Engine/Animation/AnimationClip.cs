using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Keyframed property tracks on an object and its children, and events at authored times. Played by an
/// <see cref="Animator"/> state or by the legacy <see cref="Animation"/> player.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> trackList = new();
    private readonly List<AnimationEvent> eventList = new();
    private float? explicitLength;
    private float cachedLength;
    private int lengthVersion = -1;

    public AnimationClip(string name = "")
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Bumped when tracks change, so players rebuild their bindings.</summary>
    public int Version { get; private set; }

    /// <summary>Seconds; the last key or event time unless set.</summary>
    public float length
    {
        get
        {
            if (explicitLength is { } l)
            {
                return l;
            }
            if (lengthVersion == Version)
            {
                return cachedLength;
            }
            float end = 0f;
            foreach (var t in trackList)
            {
                end = MathF.Max(end, t.endTime);
            }
            foreach (var e in eventList)
            {
                end = MathF.Max(end, e.time);
            }
            lengthVersion = Version;
            cachedLength = end;
            return end;
        }
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"clip '{name}' needs a length of 0 or more, got {value}");
            }
            explicitLength = value;
        }
    }

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Whether the clip starts again after its end.</summary>
    public bool isLooping
    {
        get => wrapMode is WrapMode.Loop or WrapMode.PingPong;
        set => wrapMode = value ? WrapMode.Loop : WrapMode.Once;
    }

    public IReadOnlyList<ClipTrack> tracks => trackList;

    /// <summary>The events in time order (a copy).</summary>
    public AnimationEvent[] events
    {
        get => eventList.ToArray();
        set
        {
            eventList.Clear();
            Version++;
            foreach (var e in value)
            {
                AddEvent(e);
            }
        }
    }

    internal List<AnimationEvent> EventList => eventList;

    /// <summary>Sets (or with a null curve removes) the curve of a float property on the object at <paramref name="relativePath"/>.</summary>
    public void SetCurve(string relativePath, Type? componentType, string propertyName, AnimationCurve? curve) =>
        SetCurve(relativePath, componentType?.Name, propertyName, curve);

    public void SetCurve(string relativePath, string? componentType, string propertyName, AnimationCurve? curve)
    {
        var prop = ClipProperty.Normalize(propertyName);
        Remove(relativePath, componentType, prop);
        if (curve is not null)
        {
            trackList.Add(new ClipTrack(relativePath ?? "", componentType, prop, curve, null));
        }
        Version++;
    }

    /// <summary>Sets the keys of an object property (a sprite) on the object at <paramref name="relativePath"/>.</summary>
    public void SetObjectCurve(string relativePath, string? componentType, string propertyName, ObjectKeyframe[] keys)
    {
        var prop = ClipProperty.Normalize(propertyName);
        Remove(relativePath, componentType, prop);
        var sorted = (ObjectKeyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        trackList.Add(new ClipTrack(relativePath ?? "", componentType, prop, null, sorted));
        Version++;
    }

    public void ClearCurves()
    {
        trackList.Clear();
        Version++;
    }

    /// <summary>Adds an event, keeping time order (events at one time keep the order they were added).</summary>
    public void AddEvent(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.functionName))
        {
            throw new ArgumentException($"an event of clip '{name}' at {e.time} has no function name", nameof(e));
        }
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > e.time)
        {
            i--;
        }
        e.ResetArgument();
        eventList.Insert(i, e);
        Version++;
    }

    /// <summary>Poses <paramref name="go"/> as the clip has it at <paramref name="time"/> seconds (binds each call; tools and tests).</summary>
    public void SampleAnimation(GameObject go, float time) => new ClipBinding(this, go).Apply(WrapTime(time), 1f);

    /// <summary>A playback time in seconds mapped into the clip: repeated when looping, else held at the ends.</summary>
    public float WrapTime(float time)
    {
        float len = length;
        if (len <= 0f)
        {
            return 0f;
        }
        return wrapMode switch
        {
            WrapMode.Loop => Mathematics.Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathematics.Mathf.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    /// <summary>
    /// Sends the events whose times playback crossed going from <paramref name="from"/> to <paramref name="to"/> seconds
    /// (unwrapped playback time): those after <paramref name="from"/> (or at it, when <paramref name="includeFrom"/>)
    /// up to and including <paramref name="to"/>.
    /// </summary>
    internal void FireEvents(GameObject target, float from, float to, bool includeFrom, in AnimatorStateInfo info, bool looping)
    {
        if (eventList.Count == 0 || to < from || (to == from && !includeFrom))
        {
            return;
        }
        float len = length;
        if (!looping || len <= 0f)
        {
            FireWindow(target, from, to, 0f, includeFrom, info);
            return;
        }
        int first = (int)MathF.Floor(from / len);
        int last = (int)MathF.Floor(to / len);
        // NOTE: a stall can cross many loops; events of more than a few of them would only repeat each other.
        first = Math.Max(first, last - 3);
        for (int c = first; c <= last && target.activeInHierarchy; c++)
        {
            FireWindow(target, from, to, c * len, includeFrom, info);
        }
    }

    private void FireWindow(GameObject target, float from, float to, float cycleStart, bool includeFrom, in AnimatorStateInfo info)
    {
        for (int i = 0; i < eventList.Count; i++)
        {
            var e = eventList[i];
            float at = cycleStart + e.time;
            bool after = includeFrom ? at >= from : at > from;
            if (after && at <= to)
            {
                e.animatorStateInfo = info;
                target.SendMessage(e.functionName, e.Argument, e.messageOptions);
            }
        }
    }

    private void Remove(string relativePath, string? componentType, string prop) =>
        trackList.RemoveAll(t => t.path == (relativePath ?? "") && t.componentType == componentType && t.property == prop);

    public override string ToString() => $"AnimationClip '{name}'";
}
