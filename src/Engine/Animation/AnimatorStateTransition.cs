namespace Engine.Animation;

/// <summary>
/// A move from a state (or from any state) to <see cref="destinationState"/> when every condition holds and, with an
/// exit time, once the source state's normalised time reaches it. <see cref="duration"/> is the cross-fade, in seconds
/// when <see cref="hasFixedDuration"/>, else as a part of the source state's length; 0 switches at once.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditionList = new();

    public AnimatorStateTransition(AnimatorState destination)
    {
        destinationState = destination;
    }

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 it applies in every loop of a looping state.</summary>
    public float exitTime { get; set; } = 1f;

    public float duration { get; set; }
    public bool hasFixedDuration { get; set; } = true;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; set; }

    /// <summary>For transitions from any state: whether it may fire while the destination already plays.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditionList.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }
}
