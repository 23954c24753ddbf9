using Engine.Animation;
using Engine.UI;

/// <summary>Remembers the button of its animator on the first entry; nothing more.</summary>
public sealed class CleanButtonState : StateMachineBehaviour
{
    public Button? button;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => button ??= animator.GetComponent<Button>();
}
