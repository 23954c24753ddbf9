using Engine.Animation;

namespace Kestrune.Audio;

/// <summary>An animation-controller state hook that tells the animated object's <see cref="AudioController"/> about entry and exit.</summary>
public sealed class SonorizeState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<AudioController>()?.OnEnterState(stateInfo.fullPathHash);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<AudioController>()?.OnExitState(stateInfo.fullPathHash);
}
