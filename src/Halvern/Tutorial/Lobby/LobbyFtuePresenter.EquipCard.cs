using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>A new card into the deck: to the deck page and the card's select button; done once the card is in the deck.</summary>
    public sealed class EquipCard : DeckState
    {
        private DialogPresenter? presenter;
        private ulong cardToEquip = ulong.MaxValue;
        private bool listening;
        private readonly Action onDeckChanged;

        public EquipCard()
            : base("FtueSelectCard")
        {
            onDeckChanged = OnDeckChanged;
        }

        /// <summary>The deck position the card is proposed to replace.</summary>
        public int PositionToReplace => LobbyFtueRules.PositionToReplace(Context.cardManager.GetCardsData(), Context.cardManager.GetDeckData());

        public override void begin()
        {
            if (achievementName.Length > 0)
            {
                Analytics(achievementName + "_Start");
            }
            hasQuit = false;
            isCompleting = false;
            cardToEquip = LobbyFtueRules.CardToEquip(Context.cardManager.GetCardsData(), Context.cardManager.GetDeckData(), requireTen: false)?.staticId ?? ulong.MaxValue;
            presenter = Say("tutorial_equipcard", said =>
            {
                if (ReferenceEquals(presenter, said) && isActive)
                {
                    BeginDeck();
                    if (!listening)
                    {
                        listening = true;
                        Context.cardManager.ListenDeckChanges(onDeckChanged);
                    }
                }
            });
        }

        protected override void OnDeckPage()
        {
            base.OnDeckPage();
            if (!IsCard(cardToEquip))
            {
                Quit();
            }
        }

        protected override void OnOtherView(IView? window)
        {
            base.OnOtherView(window);
            if (window is PopupCardInfo { IsSelectable: true } info && info.selectBtn is { } select)
            {
                Context.Highlight(select.gameObject);
            }
        }

        // The task is done once the card it proposed stands in the active deck.
        private void OnDeckChanged()
        {
            if (IsCard(cardToEquip) && Context.cardManager.IsCardInActiveDeck(cardToEquip))
            {
                Context.StopHighlight();
                Complete();
            }
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
            if (listening)
            {
                listening = false;
                Context.cardManager.StopListeningDeck(onDeckChanged);
            }
        }
    }
}
