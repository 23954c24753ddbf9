using Engine.Animation;

namespace Kestrune.StateMachine;

/// <summary>
/// Sends <see cref="methodToCall"/> to the animated object (and its ancestors when <see cref="upward"/>) at every update
/// of the state's first pass; it stops once the normalised time reaches 1.
/// </summary>
public sealed class OnUpdateState : StateMachineBehaviour
{
    public string methodToCall = "";
    public bool upward;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.normalizedTime < 1f)
        {
            StateMessages.Send(animator, methodToCall, upward);
        }
    }
}
