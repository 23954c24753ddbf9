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
            WaitForAnimationOrBehaviours(ref waitAnimation, ref animationEndTime);
        }

        public override void reason() => MoveOnAfterWait(waitAnimation, animationEndTime);

        public override void update(float deltaTime, AnimatorStateInfo stateInfo) => MoveOnAtClipEnd(stateInfo);
    }
}
