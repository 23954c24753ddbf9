/*
 * Chooses the next lesson state on each update from two one-time flags and the state of both
 * heroes. The first match wins, so a hero at 0.3 health with the wrong target heals before
 * attacking.
 */
using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>A root no tutorial step selects: move, heal, attack the hero, then the hero's defeat.</summary>
    public sealed class FirstFTUE : SVState<MatchFtuePresenter>
    {
        private bool hasMoved;
        private bool hasShownHeroDie;

        public override void update(float deltaTime)
        {
            if (!hasMoved)
            {
                hasMoved = true;
                _machine.changeState<HeroMove>();
            }
            else if (HealthOf(_context.playerTitan) < 0.4f)
            {
                _machine.changeState<HeroHeal>();
            }
            else if (_context.playerTitan?.titanAttr is { } order && _context.enemyTitan is { } enemy && order.targetId != enemy.ctrlId)
            {
                _machine.changeState<HeroAttack>();
            }
            else if (!hasShownHeroDie)
            {
                // Reached once the hero is healthy and no new target is needed; the flag lets this
                // lesson start only once, while healing and attacking can come again.
                hasShownHeroDie = true;
                _machine.changeState<HeroDie>();
            }
        }
    }
}
