using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Deck;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A task on the deck page: it follows the lobby pager, invites the player to the deck tab from any other page,
    /// and hears of the other windows the player opens on the way.
    /// </summary>
    public abstract class DeckState : FtueState
    {
        protected BattleDeck? deck;
        protected bool isOnBattleDeck;
        private bool hasRegisterPage;
        private IView? waitingView;
        private readonly Action<IView?> onViewChange;
        private readonly Action<HorizontalScrollSnap.IPage> onPageSelected;

        protected DeckState(string achievementName)
            : base(achievementName)
        {
            onViewChange = OnViewChange;
            onPageSelected = OnPageSelected;
        }

        public bool IsOnBattleDeck => isOnBattleDeck;

        public override void begin()
        {
            base.begin();
            BeginDeck();
        }

        /// <summary>The deck page's tracking, for tasks that begin it after a dialog.</summary>
        protected void BeginDeck()
        {
            isOnBattleDeck = false;
            deck = null;
            if (Context.lobbyWindow?.scrollpages?.Pages is { } pages)
            {
                deck = pages.OfType<BattleDeck>().FirstOrDefault();
            }
            Context.viewManager.ListenViewChanges(onViewChange);
            OnViewChange(Context.viewManager.ActiveView);
        }

        private void OnViewChange(IView? window)
        {
            var pager = Context.lobbyWindow?.scrollpages;
            if (window is LobbyWindow && pager is not null)
            {
                if (!hasRegisterPage)
                {
                    pager.onPageSelected += onPageSelected;
                    hasRegisterPage = true;
                }
                if (pager.SelectedPage is { } page)
                {
                    OnPageSelected(page);
                }
                return;
            }
            Unregister();
            OnOtherView(window);
            // A popup is announced before its presenter has filled it: it is looked at again once it is open.
            waitingView = window is View { IsOpened: false } ? window : null;
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (waitingView is View { IsOpened: true } opened && ReferenceEquals(Context.viewManager.ActiveView, opened))
            {
                waitingView = null;
                OnOtherView(opened);
            }
        }

        protected virtual void OnPageSelected(HorizontalScrollSnap.IPage page)
        {
            if (page is BattleDeck)
            {
                isOnBattleDeck = true;
                OnDeckPage();
                return;
            }
            isOnBattleDeck = false;
            Context.Highlight(Context.bottomBar?.GetButton(1));
        }

        /// <summary>The player is on the deck page.</summary>
        protected virtual void OnDeckPage() => Context.StopHighlight();

        protected virtual void OnOtherView(IView? window) => isOnBattleDeck = false;

        private void Unregister()
        {
            if (hasRegisterPage && Context.lobbyWindow?.scrollpages is { } pager)
            {
                pager.onPageSelected -= onPageSelected;
            }
            hasRegisterPage = false;
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            isOnBattleDeck = false;
            waitingView = null;
            Context.viewManager.StopListeningViewChanges(onViewChange);
            Unregister();
            Context.StopHighlight();
        }
    }
}
