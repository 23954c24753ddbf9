/*
 * Urges the player to spend a card by putting the drop hint on the first slot. The deck listener
 * is added in begin(), ahead of the highlight that update() makes once the window is interactable.
 * A hand that changes in between therefore ends the hint early, and hasQuit then keeps update()
 * from showing it during the delay.
 */
using Halvern.Manager;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>A full hand not spent: the drop hint on the first card until the hand changes.</summary>
    public sealed class PlayCard : FtueState
    {
        private bool hasHighlighted;
        private readonly Action onDeckUpdate;

        public PlayCard()
        {
            onDeckUpdate = OnDeckUpdate;
        }

        // Any change of the hand ends the hint.
        private void OnDeckUpdate() => QuitWithDelay(1f);

        public override void begin()
        {
            base.begin();
            hasHighlighted = false;
            MatchManager.onCardDeckUpdate += onDeckUpdate;
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (hasHighlighted || hasQuit || Context.matchWindow is not { Interactable: true } window)
            {
                return;
            }
            // Marked even when slot 0 has no card, so there is a single attempt per begin().
            hasHighlighted = true;
            if (window.GetCardSlot(0)?.transform.parent is { } holder)
            {
                Context.view?.ShowDropCardAtPos(Kestrune.UI.Utilities.GetScreenPostion(holder));
            }
        }

        protected override void quit()
        {
            base.quit();
            Context.view?.HideDropCard();
            Context.view?.HideText();
            MatchManager.onCardDeckUpdate -= onDeckUpdate;
        }
    }
}
