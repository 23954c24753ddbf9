using Engine.Animation;

namespace Kestrune.UI.View;

public partial class View
{
    /// <summary>
    /// The opening window: shown and active, taking no input. With an opening animation it moves on when that has
    /// run out; without one, after the longest time the window's behaviours ask for (at once when none do).
    /// </summary>
    public class OpeningState<T> : ViewState<T>
        where T : View
    {
        protected bool waitAnimation;

        /// <summary>Game-clock seconds after which a behaviour wait ends.</summary>
        protected float animationEndTime;

        public OpeningState()
            : base("Base Layer.Opening")
        {
        }

        public override void begin()
        {
            doTransition();
            _context.Show();
            _context.gameObject.SetActive(true);
            _context.Interactable = false;
            WaitOrMoveOn();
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

        /// <summary>Without the animator state: waits for the behaviours' longest duration, or moves on at once.</summary>
        protected void WaitOrMoveOn()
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
    }
}
