using System.Globalization;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The first upgrade: to the deck page, the card's upgrade button, done when that card's record changes.</summary>
    public sealed class UpgradeCard : DeckState
    {
        private uint updatingSlot = NoCard;
        private bool markCompelted;
        private bool hasShownDialog;
        private bool listening;
        private bool hasRegisterDeckCallback;
        private DialogPresenter? presenter;
        private Halvern.UI.Lobby.Deck.CardEdit? cardEdit;
        private readonly Action<string, string> onCardChanged;
        private readonly Action<ulong> onCardEdit;
        private readonly Action onLayoutChanged;

        public UpgradeCard()
            : base("FtueUpgradeCard")
        {
            onCardChanged = OnCardChanged;
            onCardEdit = OnCardEdit;
            onLayoutChanged = UpdateHighlight;
        }

        public uint UpdatingSlot => updatingSlot;

        public override void begin()
        {
            markCompelted = false;
            updatingSlot = NoCard;
            if (hasShownDialog)
            {
                base.begin();
                return;
            }
            BeginTask();
            presenter = Say("tutorial_upgradecard", said =>
            {
                if (ReferenceEquals(presenter, said) && isActive)
                {
                    hasShownDialog = true;
                    BeginDeck();
                }
            });
        }

        private ulong CardToUpgrade => LobbyFtueRules.CardToUpgrade(Context.cardManager.GetCardsData())?.staticId ?? ulong.MaxValue;

        protected override void OnCardStateEnter()
        {
            if (!IsCard(CardToUpgrade))
            {
                QuitUnlessUpgrading();
                return;
            }
            PointAtCard(CardToUpgrade);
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
            if (!PointAtCard(CardToUpgrade) && !IsCard(CardToUpgrade))
            {
                QuitUnlessUpgrading();
            }
        }

        // The player tapped a card: when it is the upgradable one, on to the editor's upgrade button.
        private void OnCardEdit(ulong cardId)
        {
            if (Context.cardManager.GetCardData(cardId) is { } card && !IsHero(card) && card.upgradeCardAmount >= 1
                && card.amount >= card.upgradeCardAmount && deck?.cardEdit is { } editor)
            {
                cardEdit = editor;
                Context.Highlight(editor.btnUpgrade?.gameObject);
            }
        }

        private void OnCardEditUnselect()
        {
            cardEdit = null;
            if (Context.viewManager.ActiveView is not Halvern.UI.Lobby.LobbyWindow)
            {
                return;
            }
            if (!PointAtCard(CardToUpgrade) && !IsCard(CardToUpgrade))
            {
                QuitUnlessUpgrading();
            }
        }

        private void QuitUnlessUpgrading()
        {
            if (updatingSlot == NoCard)
            {
                Quit();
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

        protected override void OnOtherView(IView? window)
        {
            base.OnOtherView(window);
            switch (window)
            {
                case PopupCardInfo info:
                    if (info.IsUpgradable && info.ShowUpgrade && info.upgradeBtn is { } upgrade)
                    {
                        Context.Highlight(upgrade.gameObject);
                    }
                    break;
                case PopupCardUpgrade upgrading:
                    updatingSlot = upgrading.CardData?.slot ?? NoCard;
                    Context.StopHighlight();
                    Listen(true);
                    break;
                default:
                    Listen(false);
                    break;
            }
        }

        private void Listen(bool on)
        {
            if (on == listening)
            {
                return;
            }
            listening = on;
            if (on)
            {
                Context.cardManager.ListenCardChanges(onCardChanged);
            }
            else
            {
                Context.cardManager.StopListeningCard(onCardChanged);
            }
        }

        private void OnCardChanged(string path, string json)
        {
            if (updatingSlot != NoCard && path == "/game/player/cards/" + updatingSlot.ToString(CultureInfo.InvariantCulture))
            {
                markCompelted = true;
            }
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (markCompelted)
            {
                Complete();
            }
            else if (cardEdit is not null && !cardEdit.gameObject.activeSelf)
            {
                OnCardEditUnselect();
            }
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
            cardEdit = null;
            UnregisterDeckCallbacks();
            Listen(false);
        }
    }
}
