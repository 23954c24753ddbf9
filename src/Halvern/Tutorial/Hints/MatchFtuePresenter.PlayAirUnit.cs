/*
 * Shows the player which card in the hand is an air unit and waits until it is gone. update()
 * holds back until the match window is interactable, then HighlightCard() stores the card's id and
 * only afterwards is the deck listener added. OnDeckUpdate() searches the hand for that id and
 * ends the hint through QuitWithDelay() when no slot holds it.
 */
using Halvern.Manager;
using Halvern.UI.Match;

namespace Halvern.UI.Presenter;

public sealed partial class MatchFtuePresenter
{
    /// <summary>The second match's air hint: the drop hint on the air card until it has left the hand.</summary>
    public sealed class PlayAirUnit : FtueState
    {
        private bool hasHighlighted;
        private ulong higlightedCardId;
        private readonly Action onDeckUpdate;

        public PlayAirUnit()
        {
            onDeckUpdate = OnDeckUpdate;
        }

        public ulong HighlightedCard => higlightedCardId;

        public override void begin()
        {
            base.begin();
            hasHighlighted = false;
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (hasHighlighted || hasQuit || Context.matchWindow is not { Interactable: true } window)
            {
                return;
            }
            // Set before the search, so the highlight is tried once per begin() and the listener
            // is added once.
            hasHighlighted = true;
            HighlightCard(window);
            MatchManager.onCardDeckUpdate += onDeckUpdate;
        }

        public bool HighlightCard(MatchWindow window)
        {
            // Slots are read from 0 up, so with air cards in slots 1 and 3 the hint goes on slot
            // 1.
            for (uint slot = 0; slot < 4; slot++)
            {
                if (window.GetCardSlot(slot) is { } card && card.GetData() is { } data && IsAirCard(data.staticId))
                {
                    higlightedCardId = data.staticId;
                    if (card.transform.parent is { } holder)
                    {
                        Context.view?.ShowDropCardAtPos(Kestrune.UI.Utilities.GetScreenPostion(holder));
                    }
                    Context.view?.ShowTextAt("ftuethirdmatch_airunit", At(0.5f, 0.5f));
                    return true;
                }
            }
            return false;
        }

        private void OnDeckUpdate()
        {
            for (uint slot = 0; slot < 4; slot++)
            {
                // A missing window, slot or card gives null, which equals no id and so counts as
                // not holding the card. If the card is still in slot 2, slots 0 and 1 fail, slot 2
                // matches and the hint stays.
                if (Context.matchWindow?.GetCardSlot(slot)?.GetData()?.staticId == higlightedCardId)
                {
                    return;
                }
            }
            QuitWithDelay(1f);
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
