/*
 * Leads the player to buy another hero and watches two sources for the outcome. begin() listens
 * for card changes and player changes, and onQuitting() stops both. A card change that proves to
 * be a new hero only sets isComplete, and update() then calls Complete(). A player change after
 * which no hero is left to buy quits the task instead.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.UI;
using Halvern.Meta;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

public sealed partial class LobbyFtuePresenter
{
    /// <summary>The second hero: to the deck page and the hero's buy button; done when a new hero card arrives.</summary>
    public sealed partial class BuyHero : HeroTask
    {
        private bool isComplete;
        /// <summary>
        /// True only between begin() and the first onQuitting(), so the listeners are removed once
        /// even if quitting is run again.
        /// </summary>
        private bool listening;
        private readonly Action<string, string> onCardChanged;
        private readonly Action onPlayerDataChanged;

        public BuyHero()
            : base("FtueBuyHero")
        {
            onCardChanged = OnCardChanged;
            onPlayerDataChanged = OnPlayerDataChanged;
        }

        [GeneratedRegex(@"\/game\/player\/cards\/\d+")]
        private static partial Regex CardPath();

        public override void begin()
        {
            // Cleared before base.begin(), so a purchase from an earlier run cannot complete this
            // one.
            isComplete = false;
            base.begin();
            listening = true;
            Context.cardManager.ListenCardChanges(onCardChanged);
            Context.playerManager.ListenPlayerChanges(onPlayerDataChanged);
        }

        protected override ulong Hero => Context.GetHeroCardToBuy();

        protected override Button? TaskButton(PopupCardInfo info) => info.IsBuyable ? info.buyBtn : null;

        private void OnCardChanged(string path, string json)
        {
            // The pattern is not anchored: any path containing "/game/player/cards/" and at least
            // one digit passes.
            if (!CardPath().IsMatch(path))
            {
                return;
            }
            MetaCardsData.CardUpdate? update;
            try
            {
                // IncludeFields is needed for public fields, which the serializer skips by
                // default. Unreadable JSON is ignored and the task goes on waiting.
                update = JsonSerializer.Deserialize<MetaCardsData.CardUpdate>(json, new JsonSerializerOptions { IncludeFields = true });
            }
            catch (Exception failure) when (failure is JsonException or NotSupportedException or ArgumentException)
            {
                return;
            }
            // The update only supplies the id; whether the card is new and a hero is asked of the
            // card manager. The JSON text "null" gives a null update and is passed over.
            if (update is not null && Context.cardManager.GetCardData(update.entity) is { isNew: true } card && IsHero(card))
            {
                isComplete = true;
            }
        }

        private void OnPlayerDataChanged()
        {
            // hasQuit keeps later player changes from quitting a task that has already quit.
            if (!IsCard(Context.GetHeroCardToBuy()) && !hasQuit)
            {
                onQuitting();
            }
        }

        public override void update(float deltaTime)
        {
            base.update(deltaTime);
            if (isComplete)
            {
                Complete();
            }
        }

        protected override void onQuitting()
        {
            base.onQuitting();
            if (listening)
            {
                listening = false;
                Context.cardManager.StopListeningCard(onCardChanged);
                Context.playerManager.StopListeningPlayer(onPlayerDataChanged);
            }
        }
    }
}
