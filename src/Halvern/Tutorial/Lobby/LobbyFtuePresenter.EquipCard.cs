using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Deck;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A new card into the deck: the card in the collection, the editor's select button, then the deck card it should
    /// replace; done when the deck page confirms the placement.
    /// </summary>
    public sealed class EquipCard : DeckState
    {
        private DialogPresenter? presenter;
        private CardEdit? cardEdit;
        private bool hasRegisterDeckCallback;
        private readonly Action<ulong> onCardEdit;
        private readonly Action onLayoutChanged;

        public EquipCard()
            : base("FtueSelectCard")
        {
            onCardEdit = OnCardEdit;
            onLayoutChanged = UpdateHighlight;
        }

        /// <summary>The deck position the card is proposed to replace.</summary>
        public int PositionToReplace => LobbyFtueRules.PositionToReplace(Context.cardManager.GetCardsData(), Context.cardManager.GetDeckData());

        private ulong CardToEquip =>
            LobbyFtueRules.CardToEquip(Context.cardManager.GetCardsData(), Context.cardManager.GetDeckData(), requireTen: false)?.staticId ?? ulong.MaxValue;

        public override void begin()
        {
            BeginTask();
            presenter = Say("tutorial_equipcard", said =>
            {
                if (ReferenceEquals(presenter, said) && isActive)
                {
                    BeginDeck();
                }
            });
        }

        protected override void OnCardStateEnter()
        {
            if (!IsCard(CardToEquip))
            {
                Quit();
                return;
            }
            PointAtCard(CardToEquip);
            if (!hasRegisterDeckCallback && deck is not null)
            {
                hasRegisterDeckCallback = true;
                deck.onCardEdit += onCardEdit;
                deck.onDeckLayoutChanged += onLayoutChanged;
            }
        }

        protected override void OnCardStateExit()
        {
            cardEdit = null;
            UnregisterDeckCallbacks();
            Context.StopHighlight();
        }

        private void UpdateHighlight()
        {
            if (!IsCard(CardToEquip))
            {
                Quit();
                return;
            }
            PointAtCard(CardToEquip);
        }

        // The player tapped a card outside the deck: on to the editor's select button.
        private void OnCardEdit(ulong cardId)
        {
            if (Context.cardManager.GetCardData(cardId) is { } card && !IsHero(card) && !Context.cardManager.IsCardInActiveDeck(cardId)
                && deck?.cardEdit is { } editor)
            {
                cardEdit = editor;
                Context.Highlight(editor.btnSelect?.gameObject);
            }
        }

        // The page asks which deck card to replace: the bunker, else the last of the nine.
        protected override void OnEditingStateEnter()
        {
            var slots = Context.cardManager.GetDeckData()?.ActiveDeck?.slots;
            var position = PositionToReplace;
            if (slots is not null && position < slots.Length && Context.cardManager.GetCardsData()?.FindCardBySlot(slots[position]) is { } card)
            {
                PointAtCard(card.staticId);
            }
        }

        protected override void OnEditingStateExit() => Context.StopHighlight();

        protected override void OnCardValidationStateEnter()
        {
            Context.StopHighlight();
            Complete();
        }

        protected override void OnOtherView(IView? window)
        {
            base.OnOtherView(window);
            if (window is PopupCardInfo { IsSelectable: true } info && info.selectBtn is { } select)
            {
                Context.Highlight(select.gameObject);
            }
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (cardEdit is not null && !cardEdit.gameObject.activeSelf)
            {
                OnCardEditUnselect();
            }
        }

        private void OnCardEditUnselect()
        {
            Context.StopHighlight();
            cardEdit = null;
            if (Context.viewManager.ActiveView is LobbyWindow)
            {
                UpdateHighlight();
            }
        }

        private void UnregisterDeckCallbacks()
        {
            if (hasRegisterDeckCallback && deck is not null)
            {
                deck.onCardEdit -= onCardEdit;
                deck.onDeckLayoutChanged -= onLayoutChanged;
            }
            hasRegisterDeckCallback = false;
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
            cardEdit = null;
            UnregisterDeckCallbacks();
        }
    }
}
