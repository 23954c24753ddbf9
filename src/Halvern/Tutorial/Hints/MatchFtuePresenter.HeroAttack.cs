/*
 * Points the player at the opponent's hero and listens to the own hero's attribute changes.
 * begin() puts up marker, finger and text before it subscribes, and quit() undoes all of it. An
 * order whose targetId equals the enemy's ctrlId leads to Quit(), as does a missing enemy hero or
 * view in begin().
 */
using Halvern.Match;
using Halvern.UI.FTUE;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The marker and finger on the opponent's hero until the hero is ordered to attack it.</summary>
    public sealed class HeroAttack : FtueState
    {
        private FtueEntityTarget? target;
        private readonly Action<MatchTitanAttributes> onOrder;

        public HeroAttack()
        {
            // Context is read only when an order arrives, because this constructor runs before the
            // state is added to the machine. The field keeps the one delegate that quit() must
            // remove.
            onOrder = order =>
            {
                if (Context.enemyTitan is { } enemy && order.targetId == enemy.ctrlId)
                {
                    Quit();
                }
            };
        }

        public override void begin()
        {
            base.begin();
            if (Context.enemyTitan is not { } enemy || Context.view is not { } overlay)
            {
                Quit();
                return;
            }
            target = overlay.HighlightEntity(enemy);
            overlay.PointAt(enemy.worldPos);
            overlay.ShowTextAt("ftuematchintro_attackhero", At(0.5f, 0.7f));
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged += onOrder;
            }
        }

        protected override void quit()
        {
            base.quit();
            target?.PutInPool();
            target = null;
            Context.view?.StopPointing();
            Context.view?.HideText();
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged -= onOrder;
            }
        }
    }
}
