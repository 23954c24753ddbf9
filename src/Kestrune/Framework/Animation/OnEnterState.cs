using Engine.Animation;

namespace Kestrune.StateMachine;

/// <summary>Sends <see cref="methodToCall"/> to the animated object when the state is entered.</summary>
public sealed class OnEnterState : StateMachineBehaviour
{
    public string methodToCall = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        StateMessages.Send(animator, methodToCall, upwards: false);
}
