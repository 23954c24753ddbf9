using Engine.UI;
using Halvern.Meta;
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
    public sealed class EquipCard : CardEditTask
    {
        public EquipCard()
            : base("FtueSelectCard")
        {
        }

        /// <summary>The deck position the card is proposed to replace.</summary>
        public int PositionToReplace => LobbyFtueRules.PositionToReplace(Context.cardManager.GetCardsData(), Context.cardManager.GetDeckData());

        protected override ulong TargetCard =>
            LobbyFtueRules.GetCardToEquip(Context.cardManager.GetCardsData(), Context.cardManager.GetDeckData(), requireTen: false)?.staticId ?? ulong.MaxValue;

        public override void begin() => SayThenFollowDeck("tutorial_equipcard");

        // A card outside the deck: on to the editor's select button.
        protected override bool LeadsToEditor(ulong cardId, MetaCardsData.Card card) => !Context.cardManager.IsCardInActiveDeck(cardId);

        protected override Button? EditorButton(CardEdit editor) => editor.btnSelect;

        protected override void OnNoTargetCard() => Quit();

        protected override void OnEditorClosed() => Context.StopHighlight();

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
            CheckEditorClosed();
        }
    }
}
