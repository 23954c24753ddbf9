/*
 * Supplies the base card task with the card to upgrade and the editor button to press, then
 * watches for the result itself. When the upgrade popup appears, its card's slot is recorded and
 * card changes are listened to; a change at that slot's path sets markCompelted. update turns that
 * flag into completion, and until then checks whether the editor was closed. The listener is
 * dropped on quitting and on views other than the two card popups.
 */
using System.Globalization;
using Engine.UI;
using Halvern.Meta;
using Halvern.UI.Lobby.Deck;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The first upgrade: to the deck page, the card's upgrade button, done when that card's record changes.</summary>
    public sealed class UpgradeCard : CardEditTask
    {
        private uint updatingSlot = NoCard;
        private bool markCompelted;
        private bool hasShownDialog;
        private bool listening;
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
            // hasShownDialog is not reset here, so a task that starts again skips the dialogue and
            // goes straight to the base begin.
            if (hasShownDialog)
            {
                base.begin();
                return;
            }
            SayThenFollowDeck("tutorial_upgradecard", () => hasShownDialog = true);
        }

        /// <summary>
        /// When no card qualifies the target is all ones, which stands for no card.
        /// </summary>
        protected override ulong TargetCard => LobbyFtueRules.GetCardToUpgrade(Context.cardManager.GetCardsData())?.staticId ?? ulong.MaxValue;

        // The player tapped a card: when it is the upgradable one, on to the editor's upgrade button.
        protected override bool LeadsToEditor(ulong cardId, MetaCardsData.Card card) =>
            card.upgradeCardAmount >= 1 && card.amount >= card.upgradeCardAmount;

        protected override Button? EditorButton(CardEdit editor) => editor.btnUpgrade;

        // The card may be gone from the collection's upgradable ones because it is being upgraded.
        protected override void OnNoTargetCard()
        {
            if (updatingSlot == NoCard)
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
                    if (info.IsUpgradable && info.ShowUpgrade && info.upgradeBtn is { } upgrade)
                    {
                        Context.Highlight(upgrade.gameObject);
                    }
                    break;
                case PopupCardUpgrade upgrading:
                    // The slot is recorded before listening starts, because OnCardChanged ignores
                    // changes while it is NoCard.
                    updatingSlot = upgrading.CardData?.slot ?? NoCard;
                    Context.StopHighlight();
                    Listen(true);
                    break;
                // Another view drops the listener but keeps updatingSlot, so OnNoTargetCard still
                // does not quit an upgrade that was begun.
                default:
                    Listen(false);
                    break;
            }
        }

        private void Listen(bool on)
        {
            // Repeated calls do nothing: a popup seen twice registers the callback once, and
            // stopping without a registration has no effect.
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
            // Slot 12 matches only the exact path "/game/player/cards/12"; a path below it or
            // another card's path is ignored. The flag leaves completion to update.
            if (updatingSlot != NoCard && path == "/game/player/cards/" + updatingSlot.ToString(CultureInfo.InvariantCulture))
            {
                markCompelted = true;
            }
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            // The flag is tested before the editor check, so a change that arrives as the editor
            // closes still completes the task.
            if (markCompelted)
            {
                Complete();
            }
            else
            {
                CheckEditorClosed();
            }
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            Listen(false);
        }
    }
}
