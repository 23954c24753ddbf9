/*
 * Shows the player where to send the hero and waits for a first order. begin() points at a fixed
 * world position and subscribes to the hero's attribute changes, and quit() takes both back. The
 * order ends the hint through QuitWithDelay(), so finger and text vanish at once and the root
 * returns after the delay.
 */
using Halvern.Match;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The finger ahead of the hero until it is ordered to move or attack.</summary>
    public sealed class HeroMove : FtueState
    {
        private readonly Action<MatchTitanAttributes> onOrder;

        public HeroMove()
        {
            onOrder = order =>
            {
                // Attribute changes with another state value leave the hint up.
                if (order.state is 1 or 2)
                {
                    QuitWithDelay(1f);
                }
            };
        }

        public override void begin()
        {
            base.begin();
            Context.view?.PointAt(new System.Numerics.Vector3(0f, 0f, -2f));
            Context.view?.ShowTextAt("ftuematchintro_movehero", At(0.5f, 0.5f));
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged += onOrder;
            }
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
