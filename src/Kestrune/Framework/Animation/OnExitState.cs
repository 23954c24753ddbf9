using Engine.Animation;

namespace Kestrune.StateMachine;

/// <summary>Sends <see cref="methodToCall"/> to the animated object when the state is left.</summary>
public sealed class OnExitState : StateMachineBehaviour
{
    public string methodToCall = "";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        StateMessages.Send(animator, methodToCall, upwards: false);
}
