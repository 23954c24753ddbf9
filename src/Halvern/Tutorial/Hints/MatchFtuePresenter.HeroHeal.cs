/*
 * Leads a weakened hero to the player's own healing point. begin() looks the point up among the
 * match's entities and then watches it in two ways, through the global hide event and through its
 * own attributes. Either one ends the hint through QuitWithDelay(), so the visuals go at once and
 * the root comes back about a second later.
 */
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.FTUE;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>A low hero: the finger and a marker on the own healing point.</summary>
    public sealed class HeroHeal : FtueState
    {
        public const ulong HealingPoint = 806;

        private FtueEntityTarget? target;
        private MatchEntity? healEntity;
        private readonly Action<MatchEntity> onHide;
        private readonly Action<MatchEntityAttributes> onAttributes;

        public HeroHeal()
        {
            onHide = e =>
            {
                if (ReferenceEquals(e, healEntity))
                {
                    QuitWithDelay(1f);
                }
            };
            onAttributes = a =>
            {
                if (a.health <= 0)
                {
                    QuitWithDelay(1f);
                }
            };
        }

        public override void begin()
        {
            base.begin();
            // Subscribed before the search, so quit() has the same listener to remove whether or
            // not a healing point is found.
            MatchManager.onHideEntity += onHide;
            // Entities without a player are passed over, and the first match wins, so an enemy's
            // healing point is not picked.
            healEntity = Context.match.Entities.FirstOrDefault(e => e.player is { } p && !p.IsEnemy() && e.data?.staticId == HealingPoint);
            if (healEntity is null || Context.view is not { } overlay)
            {
                QuitWithDelay(1f);
                return;
            }
            healEntity.onAttributeChanged += onAttributes;
            overlay.PointAt(healEntity.worldPos);
            target = overlay.HighlightEntity(healEntity);
            overlay.ShowTextAt("ftuematchintro_heroheal", At(0.5f, 0.48f));
        }

        protected override void quit()
        {
            base.quit();
            MatchManager.onHideEntity -= onHide;
            if (healEntity is not null)
            {
                healEntity.onAttributeChanged -= onAttributes;
            }
            if (target is not null)
            {
                // The marker goes back once: clearing the field keeps a later quit() from
                // returning it to the pool again.
                target.PutInPool();
                target = null;
                Context.view?.StopPointing();
                Context.view?.HideText();
            }
        }
    }
}
