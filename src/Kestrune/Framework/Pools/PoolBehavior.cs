using Engine.Animation;

namespace Kestrune.Pool;

/// <summary>
/// A controller state hook that gives the animated object back to its pool when its state is entered or left: the
/// object is marked and returns at its next late step.
/// </summary>
public sealed class PoolBehavior : StateMachineBehaviour
{
    /// <summary>When the object goes back.</summary>
    public enum BehaviorState
    {
        onEnter = 0,
        onExit = 1,
    }

    /// <summary>Whether entry or exit of the state returns the object.</summary>
    public BehaviorState state;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (state == BehaviorState.onEnter)
        {
            Mark(animator);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (state == BehaviorState.onExit)
        {
            Mark(animator);
        }
    }

    private static void Mark(Animator animator) => animator.GetComponent<SimplePoolableObject>()?.MarkForPool();
}
