using Engine.Animation;

namespace Kestrune.UI.View;

public partial class View
{
    /// <summary>The closing window: it takes no input and moves to closed as the opening state moves to opened.</summary>
    public class ClosingState<T> : ViewState<T>
        where T : View
    {
        protected float animationEndTime;

        protected bool waitAnimation;

        public ClosingState()
            : base("Base Layer.Closing")
        {
        }

        public override void begin()
        {
            doTransition();
            _context.Interactable = false;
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

        public override void reason()
        {
            if (waitAnimation && Engine.Timing.Time.time > animationEndTime)
            {
                _machine.next();
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            if (stateInfo.normalizedTime >= 1f)
            {
                _machine.next();
            }
        }
    }
}
