using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Deck;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A task on the deck page: it follows the lobby pager, invites the player to the deck tab from any other page,
    /// follows the deck page's own states (browsing, placing a card, confirming the placement) and hears of the other
    /// windows the player opens on the way.
    /// </summary>
    public abstract class DeckState : FtueState
    {
        public const string HeroSelectionTag = "HERO_SELECTION";

        protected BattleDeck? deck;
        protected bool isOnBattleDeck;
        private BaseViewState? deckState;
        private IView? waitingView;
        private bool listeningViews;
        private readonly Action<IView?> onViewChange;
        private readonly LobbyPager pager;

        protected DeckState(string achievementName)
            : base(achievementName)
        {
            onViewChange = OnViewChange;
            pager = new LobbyPager(OnPageSelected);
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
            deckState = null;
            deck = null;
            if (Context.lobbyWindow?.scrollpages?.Pages is { } pages)
            {
                deck = pages.OfType<BattleDeck>().FirstOrDefault();
            }
            if (!listeningViews)
            {
                listeningViews = true;
                Context.viewManager.ListenViewChanges(onViewChange);
            }
            OnViewChange(Context.viewManager.ActiveView);
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (isOnBattleDeck)
            {
                CheckDeckState();
            }
            if (waitingView is View { IsOpened: true } opened && ReferenceEquals(Context.viewManager.ActiveView, opened))
            {
                waitingView = null;
                OnOtherView(opened);
            }
        }

        private void OnViewChange(IView? window)
        {
            if (pager.Follow(Context, window))
            {
                return;
            }
            OnOtherView(window);
            // A popup is announced before its presenter has filled it: it is looked at again once it is open.
            waitingView = window is View { IsOpened: false } ? window : null;
        }

        protected void OnPageSelected(HorizontalScrollSnap.IPage page)
        {
            if (page is BattleDeck)
            {
                isOnBattleDeck = true;
                SetDeckState(null);
                CheckDeckState();
                return;
            }
            isOnBattleDeck = false;
            Context.Highlight(Context.bottomBar?.GetButton(1));
        }

        private void CheckDeckState()
        {
            // The page resets its scroll as it slides in: point at cards only once the pager is at rest.
            if (Context.lobbyWindow?.scrollpages is { } pages && (pages.IsLerping || pages.IsDragging))
            {
                return;
            }
            var state = deck?.ActiveState;
            if (!ReferenceEquals(state, deckState))
            {
                SetDeckState(state);
            }
        }

        private void SetDeckState(BaseViewState? newState)
        {
            switch (deckState)
            {
                case BattleDeck.CardState:
                    OnCardStateExit();
                    break;
                case BattleDeck.EditingState:
                    OnEditingStateExit();
                    break;
                case BattleDeck.CardValidationState:
                    OnCardValidationStateExit();
                    break;
            }
            deckState = newState;
            switch (newState)
            {
                case BattleDeck.CardState:
                    OnCardStateEnter();
                    break;
                case BattleDeck.EditingState:
                    OnEditingStateEnter();
                    break;
                case BattleDeck.CardValidationState:
                    OnCardValidationStateEnter();
                    break;
            }
        }

        protected virtual void OnCardValidationStateEnter()
        {
        }

        protected virtual void OnCardValidationStateExit()
        {
        }

        /// <summary>The deck page at rest, showing the deck and the collection.</summary>
        protected virtual void OnCardStateEnter()
        {
        }

        protected virtual void OnCardStateExit()
        {
        }

        /// <summary>The deck page waits for the deck card that a new card replaces.</summary>
        protected virtual void OnEditingStateEnter()
        {
        }

        protected virtual void OnEditingStateExit()
        {
        }

        protected virtual void OnOtherView(IView? window) => isOnBattleDeck = false;

        /// <summary>Puts the finger on a card of the deck page when its widget is shown, and scrolls the page to it.</summary>
        protected bool PointAtCard(ulong cardId)
        {
            if (deck?.GetWidgetById(cardId) is not { } widget)
            {
                return false;
            }
            Context.Highlight(widget.gameObject);
            deck.ScrollOnCard(cardId);
            return true;
        }

        /// <summary>Points at the control that opens the hero selection and scrolls the page up to it.</summary>
        protected void PointAtHeroSelection()
        {
            if (Engine.Core.GameObject.FindWithTag(HeroSelectionTag) is { } hero)
            {
                Context.Highlight(hero);
                deck?.ScrollToTop();
            }
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            isOnBattleDeck = false;
            waitingView = null;
            if (listeningViews)
            {
                listeningViews = false;
                Context.viewManager.StopListeningViewChanges(onViewChange);
            }
            pager.Stop();
            SetDeckState(null);
            Context.StopHighlight();
        }
    }
}
