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
        private DialogPresenter? presenter;
        private readonly Action<string, string> onCardChanged;

        public UpgradeCard()
            : base("FtueUpgradeCard")
        {
            onCardChanged = OnCardChanged;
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
            BeginWithoutDeck();
            presenter = Say("tutorial_upgradecard", said =>
            {
                if (ReferenceEquals(presenter, said) && isActive)
                {
                    hasShownDialog = true;
                    BeginDeck();
                }
            });
        }

        private void BeginWithoutDeck()
        {
            // The task's start without the deck page's tracking, which waits for the dialog.
            if (achievementName.Length > 0)
            {
                Analytics(achievementName + "_Start");
            }
            hasQuit = false;
            isCompleting = false;
        }

        protected override void OnDeckPage()
        {
            base.OnDeckPage();
            if (LobbyFtueRules.CardToUpgrade(Context.cardManager.GetCardsData()) is null && updatingSlot == NoCard)
            {
                Quit();
            }
        }

        protected override void OnOtherView(IView? window)
        {
            base.OnOtherView(window);
            switch (window)
            {
                case PopupCardInfo info:
                    if (info.IsUpgradable && info.upgradeBtn is { } upgrade && upgrade.gameObject.activeInHierarchy)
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
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            presenter?.Dispose();
            presenter = null;
            Listen(false);
        }
    }
}
