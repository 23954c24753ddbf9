/*
 * Holds the deck page's states: at rest, equipping and swapping. EditingState takes over the
 * selected card, and the page's ReplaceDeckCard then leads back to CardState or on to
 * CardValidationState. ValidatingState exchanges the cards of two tiles and moves the tiles for a
 * fixed time before it asks the machine for the next state. The states work on the page's private
 * fields through Context, so selectedCardWidget must be set before equipping starts, and both
 * edited tiles before the swap.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby.Deck;

public sealed partial class BattleDeck
{
    /// <summary>The page at rest: it takes input.</summary>
    public sealed class CardState : View.OpenedState<BattleDeck>
    {
        public CardState()
            : base("Base Layer.Card")
        {
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }
    }

    /// <summary>Equipping: the floating copy waits to be dropped on a deck card, the deck's cards wobble.</summary>
    public sealed class EditingState : View.OpenedState<BattleDeck>
    {
        public EditingState()
            : base("Base Layer.Editing")
        {
        }

        public override void begin()
        {
            base.begin();
            var page = Context;
            // Without a floating copy or a selected tile there is nothing to equip, so the page
            // goes back to rest.
            if (page.selectCardWidget is null || page.selectedCardWidget is null)
            {
                _machine.changeState<CardState>();
                return;
            }
            // OnEquipSelected clears selectedCardWidget right after the state change, so the tile
            // is kept here for ReplaceDeckCard to use on the next tap.
            page.editingCard = page.selectedCardWidget;
            page.selectCardWidget.SetSelectedCard(page.editingCard);
            page.deckCollectionWidget?.StartEditing();
            page.ScrollToDeck();
            if (page.scrollRect is not null)
            {
                // The player can't drag the deck out of view while choosing a card to replace; end
                // allows dragging again.
                page.scrollRect.dragEnabled = false;
            }
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }

        public override void end()
        {
            var page = Context;
            page.selectCardWidget?.StopEditing();
            page.deckCollectionWidget?.StopEditing();
            if (page.scrollRect is not null)
            {
                page.scrollRect.dragEnabled = true;
            }
        }
    }

    /// <summary>The swap after an accepted equip: the two tiles glide to their new places.</summary>
    public abstract class ValidatingState : ViewState<BattleDeck>
    {
        /// <summary>
        /// The start and end points are local positions, each in the space of its own tile's
        /// parent.
        /// </summary>
        protected Vector3 deckCardFrom;
        protected Vector3 deckCardTo;
        protected Vector3 collectionCardFrom;
        protected Vector3 collectionCardTo;
        protected float elapsedTimeInState;
        protected float duration = 0.3f;

        protected ValidatingState(string animatorStateName)
            : base(animatorStateName)
        {
        }

        /// <summary>Where the incoming card starts, in world space.</summary>
        protected abstract Vector3 GetSource();

        protected abstract void RefreshLayout();

        public override void begin()
        {
            doTransition();
            var page = Context;
            page.Interactable = false;
            elapsedTimeInState = 0f;
            // With a tile missing nothing moves, and reason just lets the time run out.
            if (page.editedDeckCard is not { } deck || page.editedCollectionCard is not { } collection)
            {
                return;
            }
            // The tiles keep their roles and exchange their cards: the deck tile now shows the
            // incoming card, the collection tile the outgoing one.
            var incoming = collection.Card;
            collection.Card = deck.Card;
            deck.Card = incoming;
            // The collection tile holds another card now, so sorting may give it a new place. This
            // has to happen before collectionCardTo is read below.
            RefreshLayout();
            deckCardFrom = Local(deck.transform, GetSource());
            deckCardTo = deck.transform.localPosition;
            collection.transform.SetAsLastSibling();
            // The outgoing card sets off from the deck slot, so the deck tile's position is read
            // before that tile is moved to its own start.
            collectionCardFrom = Local(collection.transform, deck.transform.position);
            collectionCardTo = collection.transform.localPosition;
            // The deck tile's parent goes last among its siblings, so the incoming card is drawn
            // over them on its way.
            deck.transform.parent?.SetAsLastSibling();
            deck.transform.localPosition = deckCardFrom;
            collection.transform.localPosition = collectionCardFrom;
        }

        // The swap is driven from reason, which runs every frame with or without the page's controller.
        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }

        public override void reason()
        {
            elapsedTimeInState += Engine.Timing.Time.deltaTime;
            if (elapsedTimeInState >= duration)
            {
                _machine.next();
                return;
            }
            // The sine eases the movement out: at 0.15 of 0.3 seconds t is about 0.71, so the
            // tiles start fast and slow down towards the end.
            var t = MathF.Sin(elapsedTimeInState / duration * MathF.PI / 2f);
            var page = Context;
            if (page.editedDeckCard is { } deck)
            {
                deck.transform.localPosition = Vector3.Lerp(deckCardFrom, deckCardTo, t);
            }
            if (page.editedCollectionCard is { } collection)
            {
                collection.transform.localPosition = Vector3.Lerp(collectionCardFrom, collectionCardTo, t);
            }
        }

        public override void end()
        {
            // The last call of reason leaves before moving the tiles, so they are put exactly on
            // their targets here.
            var page = Context;
            if (page.editedDeckCard is { } deck)
            {
                deck.transform.localPosition = deckCardTo;
            }
            if (page.editedCollectionCard is { } collection)
            {
                collection.transform.localPosition = collectionCardTo;
            }
        }

        /// <summary>
        /// Turns a world point into the space localPosition uses; for a tile without a parent the
        /// two are the same.
        /// </summary>
        private static Vector3 Local(Transform widget, Vector3 world) =>
            widget.parent is { } parent ? parent.InverseTransformPoint(world) : world;
    }

    /// <summary>The accepted equip of a collection card into the deck.</summary>
    public sealed class CardValidationState : ValidatingState
    {
        public CardValidationState()
            : base("Base Layer.Validating")
        {
        }

        /// <summary>Seconds since the swap began (tests).</summary>
        public float Elapsed => elapsedTimeInState;

        /// <summary>
        /// The incoming card starts where the floating copy was dropped, or at the world origin if
        /// there is no copy.
        /// </summary>
        protected override Vector3 GetSource() => Context.selectCardWidget?.GetCardWorldPos() ?? Vector3.Zero;

        protected override void RefreshLayout()
        {
            var grid = Context.cardCollectionWidget;
            if (grid is null)
            {
                return;
            }
            grid.Sort();
        }

        public override void end()
        {
            // The base class still needs both edited tiles to place them, so they are cleared
            // after it.
            base.end();
            var page = Context;
            page.triggerLayoutChanged = true;
            // Both texts are worked out from the page's card arrays, not from the tiles that were
            // swapped.
            page.UpdateAverageEnergyCost();
            page.UpdateCollectionSize();
            page.editedDeckCard = null;
            page.editedCollectionCard = null;
        }
    }
}
