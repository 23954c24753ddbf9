/*
 * Nudges a hero that has stood still by pointing at a nearby enemy. begin() shows the text and
 * subscribes, update() finds and follows the target, and quit() removes finger, text and listener.
 * The first attribute change of the hero calls Quit() with no delay, whatever it contains.
 */
using Halvern.Match;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>An idle hero: the finger on the nearest enemy until the hero receives an order.</summary>
    public sealed class HeroSupport : FtueState
    {
        private MatchEntity? target;
        private readonly Action<MatchTitanAttributes> onOrder;

        public HeroSupport()
        {
            onOrder = _ => Quit();
        }

        public override void begin()
        {
            base.begin();
            target = null;
            Context.view?.ShowTextAt("ftuesecondmatch_movehero", At(0.5f, 0.5f));
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged += onOrder;
            }
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (hasQuit || Context.playerTitan is not { } hero)
            {
                return;
            }
            // Finding and pointing take separate frames: one frame picks a target, the next ones
            // point at it. If none is found, the search runs again next frame.
            if (target is null)
            {
                target = Context.match.GetClosestTargetableEnemy(hero.pos);
                return;
            }
            if (target.IsDead())
            {
                target = null;
                return;
            }
            // Pointed anew each frame, so the finger follows a moving enemy.
            Context.view?.PointAt(target.worldPos);
        }

        protected override void quit()
        {
            base.quit();
            Context.view?.StopPointing();
            Context.view?.HideText();
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged -= onOrder;
            }
        }
    }
}
