using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The other hero into the deck: done on the first deck change that puts another card at position 0.</summary>
    public sealed class EquipHero : DeckState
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
            Context.lobbyWindow?.EnableBattleButton(false);
            currentHero = Context.cardManager.GetActiveDeck() is { Length: > 0 } deck ? deck[0]?.staticId ?? 0 : 0;
        }

        private void OnDeckChanged()
        {
            if (Context.cardManager.GetActiveDeck() is { Length: > 0 } deck && deck[0]?.staticId != currentHero)
            {
                Complete();
            }
        }

        protected override void OnCardStateEnter() => PointAtHeroSelection();

        protected override void OnOtherView(IView? window)
        {
            base.OnOtherView(window);
            switch (window)
            {
                case PopupHeroSelection selection when IsCard(Context.GetHeroCardToEquip()):
                    Context.Highlight(selection.GetWidgetById(Context.GetHeroCardToEquip())?.gameObject);
                    break;
                case PopupCardInfo { IsSelectable: true } info when info.selectBtn is { } select:
                    Context.Highlight(select.gameObject);
                    break;
            }
        }

        public override void end()
        {
            base.end();
            Context.cardManager.StopListeningDeck(onDeckChanged);
            Context.lobbyWindow?.EnableBattleButton(true);
        }
    }
}
