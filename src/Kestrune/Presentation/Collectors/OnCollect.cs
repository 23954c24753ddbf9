using Engine.Animation;

namespace Kestrune.UI;

/// <summary>
/// A behaviour of an animation-controller state that drives the collector on the controller's object from the float
/// parameter "currentValue" to "targetValue" over the state's normalised time, ending on the target.
/// </summary>
public class OnCollect : StateMachineBehaviour
{
    public Collector? collector;
    public float from;
    public float to;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        collector = animator.GetComponent<Collector>();
        from = animator.GetFloat("currentValue");
        to = animator.GetFloat("targetValue");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        collector?.SetValue(from + ((to - from) * Math.Clamp(stateInfo.normalizedTime, 0f, 1f)));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => collector?.SetValue(to);
}
