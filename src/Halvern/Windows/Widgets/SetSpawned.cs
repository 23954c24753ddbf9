using Engine.Animation;

/// <summary>On leaving its state: the animator's "isSpawned" becomes true.</summary>
public sealed class SetSpawned : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool("isSpawned", true);
}
