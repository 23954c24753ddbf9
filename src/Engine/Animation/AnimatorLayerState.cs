namespace Engine.Animation;

/// <summary>What one layer of one animator is doing: the playing state, a transition in progress, a pending play.</summary>
internal sealed class AnimatorLayerState
{
    public AnimatorLayerState(AnimatorControllerLayer layer, int index)
    {
        Layer = layer;
        Index = index;
        Weight = index == 0 ? 1f : layer.defaultWeight;
        StartAtDefault();
    }

    public AnimatorControllerLayer Layer { get; }
    public int Index { get; }
    public float Weight;

    public bool Entered;
    public StatePlayback Current;
    public StatePlayback Next;
    public AnimatorStateTransition? Transition;
    public float TransitionElapsed;
    public float TransitionDuration;

    public AnimatorState? PendingState;
    public float PendingTime;
    public float PendingFade;
    public bool HasPending;

    public bool InTransition => Next.State is not null;

    // The default state shows in the state info at once; its entry hooks run at the first update.
    private void StartAtDefault() => Current = Layer.defaultState is { } d ? StatePlayback.Start(d, 0f) : default;

    public void Reset()
    {
        Entered = false;
        StartAtDefault();
        Next = default;
        Transition = null;
        TransitionElapsed = 0f;
        TransitionDuration = 0f;
        PendingState = null;
        HasPending = false;
        Weight = Index == 0 ? 1f : Layer.defaultWeight;
    }
}

/// <summary>One state being played: its normalised time, and where its events and completion stand.</summary>
internal struct StatePlayback
{
    public AnimatorState? State;
    public float Time;
    public float EventFrom;
    public bool EventsIncludeFrom;
    public bool Completed;
    public float SpeedMultiplier;

    public static StatePlayback Start(AnimatorState state, float normalizedTime) => new()
    {
        State = state,
        Time = normalizedTime,
        EventFrom = normalizedTime * state.length,
        EventsIncludeFrom = true,
        SpeedMultiplier = 1f,
    };
}
