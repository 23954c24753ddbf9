using Engine.Animation;
using Kestrune.Extensions;
using Nexor.Stavex;
using ViewBase = Kestrune.UI.View.View;

namespace Kestrune.UI;

/// <summary>
/// A window state bound to an animator state: beginning it moves the window's animation controller into that state.
/// </summary>
public abstract class BaseViewState : SVMotrelState<ViewBase>
{
    protected BaseViewState()
    {
    }

    /// <param name="animatorStateName">The animator state ("Base Layer.Opened"); the part after the first "." is kept.</param>
    protected BaseViewState(string animatorStateName)
        : base(animatorStateName)
    {
    }

    public override void begin() => doTransition();

    public override void update(float deltaTime, AnimatorStateInfo stateInfo)
    {
    }

    /// <summary>
    /// Moves the controller into this state: nothing when it is there already; a trigger named like the state is set
    /// (and applied at once); otherwise the state is played on the first layer when the controller has it.
    /// </summary>
    public virtual void doTransition()
    {
        var animator = _machine.animator;
        if (animator is null || !Engine.Core.EngineObject.IsAlive(animator))
        {
            return;
        }
        if (animator.GetCurrentAnimatorStateInfo(0).shortNameHash == motrelStateHash)
        {
            return;
        }
        if (AnimatorExtension.HasParameter(animator, motrelStateHash))
        {
            animator.SetTrigger(motrelStateHash);
            animator.Update(0f);
        }
        else if (animator.HasState(0, motrelStateHash))
        {
            animator.Play(motrelStateHash, 0);
        }
    }

    /// <summary>
    /// The wait of an opening or closing state: with the animator state, none (the clip's end moves on, see
    /// <see cref="MoveOnAtClipEnd"/>); otherwise the longest time the behaviours ask for, moving on at once when that
    /// is 0 or less, else setting <paramref name="waitAnimation"/> and the game-clock end time.
    /// </summary>
    protected void WaitForAnimationOrBehaviours(ref bool waitAnimation, ref float animationEndTime)
    {
        var animator = _machine.animator;
        if (animator is not null && Engine.Core.EngineObject.IsAlive(animator) && animator.HasState(0, motrelStateHash))
        {
            return;
        }
        float duration = _machine.GetBehaviourMaxDuration(motrelStateHash);
        if (duration <= 0f)
        {
            _machine.next();
            return;
        }
        waitAnimation = true;
        animationEndTime = Engine.Timing.Time.time + duration;
    }

    /// <summary>Moves on at the first step at which the game clock is past a behaviour wait's end.</summary>
    protected void MoveOnAfterWait(bool waitAnimation, float animationEndTime)
    {
        if (waitAnimation && Engine.Timing.Time.time > animationEndTime)
        {
            _machine.next();
        }
    }

    /// <summary>Moves on once the state's clip has played to its end.</summary>
    protected void MoveOnAtClipEnd(AnimatorStateInfo stateInfo)
    {
        if (stateInfo.normalizedTime >= 1f)
        {
            _machine.next();
        }
    }

    /// <summary>The back key in this state; nothing by default.</summary>
    public virtual void back()
    {
    }
}
