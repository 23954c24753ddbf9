/*
 * Marks the opponent's towers that still stand and shows the objective text. begin() takes the
 * list of towers, and both listeners work from that list until the next begin(). An order at a
 * listed tower hides the text and an order at anything else brings it back, while the markers
 * stay. The hint ends as soon as one listed tower is hidden, and quit() returns the markers to the
 * pool.
 */
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.FTUE;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>Markers on the opponent's standing side towers, the objective text while the hero aims elsewhere.</summary>
    public sealed class HeroAttackTowers : FtueState
    {
        private readonly List<MatchEntity> enemyTowers = new();
        private readonly List<FtueEntityTarget> targets = new();
        private readonly Action<MatchEntity> onHide;
        private readonly Action<MatchTitanAttributes> onOrder;

        public HeroAttackTowers()
        {
            onHide = e =>
            {
                if (enemyTowers.Contains(e))
                {
                    Quit();
                }
            };
            onOrder = order =>
            {
                if (enemyTowers.Exists(t => t.ctrlId == order.targetId))
                {
                    Context.view?.HideText();
                }
                else
                {
                    Context.view?.ShowTextAt("ftuesecondmatch_objectives", At(0.5f, 0.6f));
                }
            };
        }

        public override void begin()
        {
            base.begin();
            enemyTowers.Clear();
            enemyTowers.AddRange(Context.match.GetEnemyTowers().Where(t => t.attr is { health: > 0 }));
            // Both towers have to stand: with one at zero health the filter leaves a count of 1
            // and the hint ends before anything is shown.
            if (enemyTowers.Count < 2 || Context.view is not { } overlay)
            {
                Quit();
                return;
            }
            overlay.ShowTextAt("ftuesecondmatch_objectives", At(0.5f, 0.6f));
            foreach (var tower in enemyTowers)
            {
                // Only markers that were really handed out are kept, so quit() can return each one
                // without a null check.
                if (overlay.HighlightEntity(tower) is { } marker)
                {
                    targets.Add(marker);
                }
            }
            MatchManager.onHideEntity += onHide;
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged += onOrder;
            }
        }

        protected override void quit()
        {
            base.quit();
            foreach (var marker in targets)
            {
                marker.PutInPool();
            }
            targets.Clear();
            Context.view?.HideText();
            // After an early exit from begin() nothing was subscribed, and removing an absent
            // delegate changes nothing.
            MatchManager.onHideEntity -= onHide;
            if (Context.playerTitan is { } hero)
            {
                hero.onTitanAttributeChanged -= onOrder;
            }
        }
    }
}
