using Engine.Animation;

/// <summary>Resets a trigger of the animation controller when its state is left, so a trigger set meanwhile does not fire later.</summary>
public sealed class ResetTriggerOnExit : StateMachineBehaviour
{
    public string triggerName = "";
    public int hash;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (hash == 0)
        {
            hash = Animator.StringToHash(triggerName);
        }
        animator.ResetTrigger(hash);
    }
}
