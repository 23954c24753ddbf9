/*
 * Waits for an air card to reach the hand and then starts its hint a single time. The deck
 * listener only refreshes hasAirCardInHand, and the change of state is left to update(). As the
 * machine keeps this instance, hasShown survives the return from PlayAirUnit and stops both the
 * scans and a second hint.
 */
using Halvern.Manager;
using Nexor.Stavex;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The second online match's root: once an air card is in the hand, its hint, once.</summary>
    public sealed class ThirdFTUE : SVState<MatchFtuePresenter>
    {
        private bool hasAirCardInHand;
        private bool hasShown;
        private readonly Action onCardDeckUpdate;

        public ThirdFTUE()
        {
            onCardDeckUpdate = OnCardDeckUpdate;
        }

        private void OnCardDeckUpdate()
        {
            if (!hasShown)
            {
                hasAirCardInHand = HasAirCardInHand();
            }
        }

        public override void begin()
        {
            base.begin();
            MatchManager.onCardDeckUpdate += onCardDeckUpdate;
            if (!hasShown)
            {
                // Looks at the hand directly, since cards dealt before the listener was added
                // raise no further update.
                hasAirCardInHand = HasAirCardInHand();
            }
        }

        public override void end()
        {
            base.end();
            MatchManager.onCardDeckUpdate -= onCardDeckUpdate;
        }

        public static bool HasAirCardInHand()
        {
            for (byte slot = 0; slot < 4; slot++)
            {
                // Empty slots are skipped; the hand is read from MatchManager, so no window has to
                // be open.
                if (MatchManager.GetCardData(slot) is { } card && IsAirCard(card.staticId))
                {
                    return true;
                }
            }
            return false;
        }

        public override void update(float deltaTime)
        {
            if (hasAirCardInHand && !hasShown)
            {
                hasShown = true;
                _machine.changeState<PlayAirUnit>();
            }
        }
    }
}
