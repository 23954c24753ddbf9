using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Halvern.UI.Match;

/// <summary>
/// Flies a score star to its counter over its animation state: each frame the star moves from where it is toward the
/// counter (plus <see cref="offset"/>) by the share <see cref="curve"/> gives for the state's time, and reaches it when
/// the curve reaches 1; leaving the state collects the star.
/// </summary>
public sealed class MoveToCollector : StateMachineBehaviour
{
    public Transform? tx;
    public Vector3 targetPosition;
    public Vector3 offset;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        tx = animator.transform;
        if (tx is null || animator.GetComponent<StarWidget>()?.Counter is not { } counter)
        {
            return;
        }
        var world = counter.position;
        targetPosition = tx.parent is { } parent ? parent.InverseTransformPoint(world) : world;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (tx is null)
        {
            return;
        }
        // From the current place each frame: the approach speeds up as the curve rises.
        tx.localPosition = Vector3.Lerp(tx.localPosition, targetPosition + offset, curve.Evaluate(stateInfo.normalizedTime));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<StarWidget>()?.Collect();
}
