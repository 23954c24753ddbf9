using Engine.Animation;
using Engine.Core;

namespace Kestrune.StateMachine;

/// <summary>
/// Sends <see cref="methodToCall"/> to the animated object once per visit of the state: when its first pass completes,
/// or when the state is left earlier (unless <see cref="ignoreExit"/>). An inactive object receives nothing.
/// </summary>
public sealed class OnCompleteState : StateMachineBehaviour
{
    public string methodToCall = "";
    public bool ignoreExit;

    /// <summary>The message was sent in this visit.</summary>
    public bool completed;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => completed = false;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.normalizedTime >= 1f && !completed && IsLiveAndActive(animator))
        {
            completed = true;
            StateMessages.Send(animator, methodToCall, upwards: false);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!completed && !ignoreExit && IsLiveAndActive(animator))
        {
            completed = true;
            StateMessages.Send(animator, methodToCall, upwards: false);
        }
    }

    private static bool IsLiveAndActive(Animator animator) => EngineObject.IsAlive(animator) && animator.gameObject.activeInHierarchy;
}
