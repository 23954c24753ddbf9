using Engine.UI;
using Halvern.Meta;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Deck;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>
    /// A card task on the deck page, after its line was said: the finger on the card in the collection (again after
    /// each layout change), then, once the player taps it, on the card editor's button that does the task; the editor
    /// closing over the lobby points at the card once more.
    /// </summary>
    public abstract class CardEditTask : DeckState
    {
        private DialogPresenter? presenter;
        private CardEdit? cardEdit;
        private bool hasRegisterDeckCallback;
        private readonly Action<ulong> onCardEdit;
        private readonly Action onLayoutChanged;

        protected CardEditTask(string achievementName)
            : base(achievementName)
        {
            onCardEdit = OnCardEdit;
            onLayoutChanged = UpdateHighlight;
        }

        /// <summary>The collection card the task leads to; no card when there is none left.</summary>
        protected abstract ulong TargetCard { get; }

        /// <summary>Whether a tap on <paramref name="card"/> leads on to the editor's button.</summary>
        protected abstract bool LeadsToEditor(ulong cardId, MetaCardsData.Card card);

        /// <summary>The editor's button that does the task.</summary>
        protected abstract Button? EditorButton(CardEdit editor);

        /// <summary>There is no card left to point at.</summary>
        protected abstract void OnNoTargetCard();

        /// <summary>The editor closed; the finger is pointed at the card again afterwards when the lobby is in front.</summary>
        protected virtual void OnEditorClosed()
        {
        }

        /// <summary>Says the task's line, then follows the deck page; <paramref name="said"/> runs first once it was read.</summary>
        protected void SayThenFollowDeck(string sentence, Action? said = null)
        {
            BeginTask();
            presenter = Say(sentence, done =>
            {
                if (ReferenceEquals(presenter, done) && isActive)
                {
                    said?.Invoke();
                    BeginDeck();
                }
            });
        }

        protected override void OnCardStateEnter()
        {
            if (!PointAtTargetCard())
            {
                return;
            }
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

        /// <summary>The finger on the task's card; false, after <see cref="OnNoTargetCard"/>, when there is none.</summary>
        private bool PointAtTargetCard()
        {
            var target = TargetCard;
            if (!IsCard(target))
            {
                OnNoTargetCard();
                return false;
            }
            PointAtCard(target);
            return true;
        }

        private void OnCardEdit(ulong cardId)
        {
            if (Context.cardManager.GetCardData(cardId) is { } card && !IsHero(card) && LeadsToEditor(cardId, card) && deck?.cardEdit is { } editor)
            {
                cardEdit = editor;
                Context.Highlight(EditorButton(editor)?.gameObject);
            }
        }

        /// <summary>Per frame, after the task's own checks: an editor that closed points back at the card.</summary>
        protected void CheckEditorClosed()
        {
            if (cardEdit is not null && !cardEdit.gameObject.activeSelf)
            {
                OnCardEditUnselect();
            }
        }

        /// <summary>The deck's layout changed: the finger follows the task's card to its new place.</summary>
        private void UpdateHighlight() => PointAtTargetCard();

        private void OnCardEditUnselect()
        {
            cardEdit = null;
            OnEditorClosed();
            if (Context.viewManager.ActiveView is LobbyWindow)
            {
                PointAtTargetCard();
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
