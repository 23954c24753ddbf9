/*
 * Detects the hero swap by comparing the deck's position 0 with the card noted when the task
 * began, while the inherited page and view tracking leads the player to the popup's select button.
 * begin() subscribes to deck changes and end() unsubscribes with the same delegate.
 */
using Engine.UI;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The other hero into the deck: done on the first deck change that puts another card at position 0.</summary>
    public sealed class EquipHero : HeroTask
    {
        private ulong currentHero;
        private readonly Action onDeckChanged;

        public EquipHero()
            : base("FtueEquipHero")
        {
            onDeckChanged = OnDeckChanged;
        }

        public override void begin()
        {
            base.begin();
            Context.cardManager.ListenDeckChanges(onDeckChanged);
            currentHero = Context.cardManager.GetActiveDeck() is { Length: > 0 } deck ? deck[0]?.staticId ?? 0 : 0;
        }

        /// <summary>
        /// With card 12 noted, a change that touches only position 3 still finds 12 in front and is
        /// ignored; 15 at position 0 completes the task.
        /// </summary>
        private void OnDeckChanged()
        {
            if (Context.cardManager.GetActiveDeck() is { Length: > 0 } deck && deck[0]?.staticId != currentHero)
            {
                Complete();
            }
        }

        protected override ulong Hero => Context.GetHeroCardToEquip();

        protected override Button? TaskButton(PopupCardInfo info) => info.IsSelectable ? info.selectBtn : null;

        public override void end()
        {
            base.end();
            Context.cardManager.StopListeningDeck(onDeckChanged);
        }
    }
}
