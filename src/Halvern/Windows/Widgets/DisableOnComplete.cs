using Engine.Animation;

/// <summary>Hides the animator's object once its state has played to the end.</summary>
public sealed class DisableOnComplete : StateMachineBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.normalizedTime >= 1f)
        {
            animator.gameObject.SetActive(false);
        }
    }
}
