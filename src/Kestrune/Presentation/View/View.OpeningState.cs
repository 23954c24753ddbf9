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
            WaitForAnimationOrBehaviours(ref waitAnimation, ref animationEndTime);
        }

        public override void reason() => MoveOnAfterWait(waitAnimation, animationEndTime);

        public override void update(float deltaTime, AnimatorStateInfo stateInfo) => MoveOnAtClipEnd(stateInfo);
    }
}
