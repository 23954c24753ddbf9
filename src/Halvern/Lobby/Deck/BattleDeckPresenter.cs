/*
 * Keeps one record per card and works out from it the active deck, the collection and the hero
 * that the page shows. Opening the page builds the records from static data, merges the player's
 * cards, prices offers, sets locks and passes the result to the view, in that order, because later
 * steps read what earlier ones wrote. After that the managers' callbacks change records at once
 * but mostly only raise dirty flags, which Refresh works off through the view's update event while
 * the page is visible. Edits made on the page go to the card manager first and change local state
 * only if it accepts them. Closing or disposing ends the listening.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Storage;
using Halvern.UI.Lobby;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Deck;
using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

/// <summary>
/// Drives the deck page: one record per card of the static data with the player's collection merged in, the lock,
/// price and new marks, the active deck and the collection shown, the automatic fill of empty deck positions, deck
/// edits forwarded to the card manager, deck and card analytics, and the card info, hero selection and training
/// popups it owns. Changes that arrive while the page is on screen are applied at most once a frame.
/// </summary>
public sealed partial class BattleDeckPresenter : Presenter<BattleDeck>
{
    /// <summary>
    /// The hero at position 0 plus eight cards at positions 1 to 8, which is why the code below
    /// often uses DECK_MAX_SIZE - 1.
    /// </summary>
    public const int DECK_MAX_SIZE = 9;
    public const string DeckChangeEvent = "deck_change";
    public const string CardUnlockedEvent = "card_unlocked";
    public const string CardPossessedEvent = "card_possessed";

    /// <summary>
    /// Lets through change paths that contain a numeric card id, such as /game/player/cards/12; a
    /// path that stops at /cards/ does not match.
    /// </summary>
    private static readonly Regex CardPath = new(@"\/game\/player\/cards\/\d+", RegexOptions.CultureInvariant);

    private readonly ICardManager cardManager;
    private readonly IPlayerManager playerManager;
    private readonly IShopManager shopManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    /// <summary>
    /// Looks records up by static id. The values are the same objects as in allcards, so a change
    /// made through the dictionary also shows in the deck and the collection.
    /// </summary>
    private readonly Dictionary<ulong, MetaCardsData.Card> cardDatas = new();
    private readonly MetaCardsData.CardUpdate cardUpdateBuffer = new();
    /// <summary>
    /// The callbacks are kept in fields so that the same delegate instances are handed over when
    /// listening starts and when it stops.
    /// </summary>
    private readonly Action<string, string> onCardChanged;
    private readonly Action onDeckChanged;
    private readonly Action onPlayerChanged;
    private readonly Action refresh;
    /// <summary>
    /// Null until the page is first opened; the methods that walk the records check for this and do
    /// nothing before then.
    /// </summary>
    private List<MetaCardsData.Card>? allcards;
    /// <summary>
    /// Holds the deck's cards without gaps and without the hero, so an index here is not a deck
    /// position.
    /// </summary>
    private MetaCardsData.Card[] activeDeck = [];
    private MetaCardsData.Card[] cardCollection = [];
    private MetaCardsData.Card? activeHero;
    /// <summary>
    /// League ids by rising medal count. Locks compare indexes in this array, not the ids
    /// themselves.
    /// </summary>
    private ulong[] leagueOrder = [];
    private GCardUpgrade[] cardUpgrades = [];
    /// <summary>
    /// The league for which offers and locks were last worked out, so that other player changes can
    /// be ignored.
    /// </summary>
    private ulong lastLeague;
    /// <summary>
    /// Index of the deck that activeDeck was built from; card replacements are sent for this deck.
    /// </summary>
    private uint lastActiveDeck;
    /// <summary>
    /// The three flags gather changes between frames: dirty rebuilds the deck and the view,
    /// dirtyOffers prices again and dirtySorting sorts the collection again. Several changes in one
    /// frame thus cost one pass.
    /// </summary>
    private bool dirty;
    private bool dirtyOffers;
    private bool dirtySorting;
    private bool listening;
    private readonly DeckPopups popups = new();
    private readonly DeckAnalytics analytics = new();
    private ILoadingOperation<GameObject?>? heroImageOperation;

    public BattleDeckPresenter(
        IViewManager viewManager,
        ICardManager cardManager,
        IPlayerManager playerManager,
        IShopManager shopManager,
        PlayerPrefsManager prefsManager,
        Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        this.onMoreCurrency = onMoreCurrency;
        onCardChanged = OnCardChanged;
        onDeckChanged = OnDeckChanged;
        onPlayerChanged = CheckLeagueChange;
        refresh = Refresh;
        shouldStack = false;
    }

    /// <summary>The hero last asked for by <see cref="ShowHero"/> (tests), 0 for none.</summary>
    public ulong ShownHero { get; private set; }

    public TrainingPresenter? Training => popups.Training.Current;

    public CardInfoPresenter? CardInfo => popups.CardInfo.Current;

    public HeroSelectionPresenter? HeroSelection => popups.HeroSelection.Current;

    /// <summary>Every card record, static data order first (tests).</summary>
    public IReadOnlyList<MetaCardsData.Card> AllCards => allcards ?? (IReadOnlyList<MetaCardsData.Card>)[];

    public IReadOnlyList<MetaCardsData.Card> ActiveDeck => activeDeck;

    public IReadOnlyList<MetaCardsData.Card> Collection => cardCollection;

    public MetaCardsData.Card? ActiveHero => activeHero;

    /// <summary>
    /// Returns the live record, not a copy, or null for an id without one.
    /// </summary>
    public MetaCardsData.Card? GetRecord(ulong cardId) => cardDatas.GetValueOrDefault(cardId);

    /// <summary>Opens the hero selection, then the card info of that hero (back from trying it in a training match).</summary>
    public void ShowHero(ulong heroId)
    {
        ShownHero = heroId;
        OnSelectHero();
        popups.HeroSelection.Current?.OnHeroSelected(heroId);
    }

    /// <summary>
    /// Opens the training popup, but only while the page is presented and once the tutorial is
    /// complete.
    /// </summary>
    public void OnTraining()
    {
        if (!IsPresenting || !FTUEManager.IsFtueCompleted())
        {
            return;
        }
        popups.Training.GetOrCreate(() => new TrainingPresenter(viewManager, prefsManager, 0)).Present();
    }

    /// <summary>
    /// Reuses the current hero selection if there is one. ShowHero depends on it being the current
    /// popup as soon as this returns.
    /// </summary>
    public void OnSelectHero()
    {
        popups.HeroSelection.GetOrCreate(() => new HeroSelectionPresenter(viewManager, shopManager, playerManager, cardManager, prefsManager, onMoreCurrency)).Present();
    }

    /// <summary>
    /// Connects the page's events. Single handlers are assigned, while the paging events are added
    /// with += because they may have other subscribers; OnDisposing undoes both in the matching
    /// way.
    /// </summary>
    protected override void Setup()
    {
        var page = view!;
        page.onCardSelected = OnCardSelected;
        page.onEquipCard = ReplaceDeckCard;
        page.onInfoCard = ShowCardInfo;
        // Upgrading and buying also open the card info popup, where the action itself takes place.
        page.onUpgradeCard = ShowCardInfo;
        page.onPurchaseCard = ShowCardInfo;
        page.onActiveDeck = SetActiveDeck;
        page.onPageMoveOut += CheckDeckChange;
        page.onEnterScreen += OnViewVisible;
        page.onExitScreen += OnViewHidden;
        page.onSelectHero = OnSelectHero;
        page.onTraining = OnTraining;
    }

    protected override void OnViewOpened()
    {
        // The records must be complete before the view reads the deck, the collection and the hero
        // from them.
        InitData();
        UpdateViewData();
        // The page can be opened again without a close in between; the flag keeps the callbacks
        // from being registered twice.
        if (!listening)
        {
            listening = true;
            playerManager.ListenPlayerChanges(onPlayerChanged);
            cardManager.ListenCardChanges(onCardChanged);
            cardManager.ListenDeckChanges(onDeckChanged);
        }
        // Records the deck as it stands on opening; CheckDeckChange passes the current one to the
        // same object when the player leaves the page.
        analytics.Remember(activeHero, activeDeck);
        // A page presented alone is on screen from the start; inside the pager it waits for its enter event.
        if (view is not null && view.gameObject.activeInHierarchy)
        {
            OnViewVisible();
        }
    }

    protected override void OnViewClosed() => StopListening();

    /// <summary>
    /// Stops the callbacks first, so that no manager change reaches a presenter that is being taken
    /// apart, then unhooks the view, the hero picture load and the popups before the base class
    /// finishes.
    /// </summary>
    protected override void OnDisposing()
    {
        StopListening();
        if (view is not null)
        {
            view.onCardSelected = null;
            view.onEquipCard = null;
            view.onInfoCard = null;
            view.onUpgradeCard = null;
            view.onPurchaseCard = null;
            view.onActiveDeck = null;
            view.onPageMoveOut -= CheckDeckChange;
            view.onEnterScreen -= OnViewVisible;
            view.onExitScreen -= OnViewHidden;
            view.onSelectHero = null;
            view.onTraining = null;
            view.onUpdate -= refresh;
        }
        heroImageOperation?.Dispose();
        heroImageOperation = null;
        popups.Dispose();
        PlayerPrefs.Save();
        base.OnDisposing();
    }

    /// <summary>
    /// Runs on closing and again on disposing; the flag makes the second call do nothing.
    /// </summary>
    private void StopListening()
    {
        if (!listening)
        {
            return;
        }
        listening = false;
        playerManager.StopListeningPlayer(onPlayerChanged);
        cardManager.StopListeningCard(onCardChanged);
        cardManager.StopListeningDeck(onDeckChanged);
    }

    private void OnViewVisible()
    {
        if (view is not null)
        {
            // Removing before adding keeps a single subscription even when this runs twice, as it
            // can when OnViewOpened calls it and the enter event follows. Removing a handler that
            // is not there does no harm.
            view.onUpdate -= refresh;
            view.onUpdate += refresh;
        }
    }

    private void OnViewHidden()
    {
        if (view is not null)
        {
            // Flags raised while the page is hidden stay set and are worked off in the first
            // update after it is visible again.
            view.onUpdate -= refresh;
        }
    }

    private void InitData()
    {
        // Must come before the loop below, because InitCard looks up a card's league index in this
        // array.
        leagueOrder = Registry.Leagues.OrderBy(Registry.GetMedalForLeague).ToArray();
        // The upgrade costs by level; without an initial transaction the table is empty and a card
        // change leaves the costs in the record untouched.
        cardUpgrades = Registry.GetInitialTransaction()?.gCardUpgrades.ToArray() ?? [];
        allcards = new List<MetaCardsData.Card>(Registry.Cards.Count);
        foreach (var id in Registry.Cards)
        {
            allcards.Add(InitCard(id));
        }
        // Has to precede the lock check, which uses the slot to tell owned cards from the others.
        UpdateDataWithPlayer();
        if (playerManager.GetPlayerData() is { } player)
        {
            UpdateOffers(player.leagueId);
            // Stays -1 for a league that is not in the list, which locks each unowned card that
            // has a known league.
            var p = Array.IndexOf(leagueOrder, (ulong)player.leagueId);
            foreach (var record in allcards)
            {
                // Only a card the player does not own can be locked, and only if its league is
                // above the player's. At p = 2 an unowned card of index 3 is locked and one of
                // index 2 is not; a card without a known league has index -1 and stays open.
                record.locked = record.slot == uint.MaxValue && p < record.leagueIndex;
                if (!record.locked)
                {
                    DeckAnalytics.LogCardUnlocked(record.staticId);
                }
            }
            lastLeague = player.leagueId;
        }
        // Comes last because it sorts cards into deck and collection by the slots merged above.
        UpdateActiveDeck();
    }

    /// <summary>
    /// Creates the record from static data alone, with defaults for missing components, and
    /// registers it by id, replacing an earlier one. It starts as not owned: slot uint.MaxValue
    /// means the card has no place in the player's collection.
    /// </summary>
    private MetaCardsData.Card InitCard(ulong id)
    {
        var item = Registry.GetEntityComponent<GItem>(id);
        var card = Registry.GetEntityComponent<GCard>(id);
        var record = new MetaCardsData.Card
        {
            staticId = id,
            assetId = item?.assetId ?? string.Empty,
            cmdPoints = (uint)Math.Max(0, card?.commandPoints ?? 0),
            rarity = (RarityMode)(card?.rarity ?? 0),
            type = card?.GetDisplayType() ?? CardType.GroundUnit,
            leagueIndex = Array.IndexOf(leagueOrder, Registry.GetLeagueIdForCard(id)),
            slot = uint.MaxValue,
        };
        cardDatas[id] = record;
        return record;
    }

    /// <summary>
    /// Copies the player's state onto the static records. Without card data the records stay as not
    /// owned.
    /// </summary>
    private void UpdateDataWithPlayer()
    {
        if (cardManager.GetCardsData() is not { } data || allcards is null)
        {
            return;
        }
        foreach (var owned in data.cards)
        {
            // The player can own a card that the static list lacks; it gets a record too, appended
            // after the static ones.
            if (!cardDatas.TryGetValue(owned.staticId, out var record))
            {
                record = InitCard(owned.staticId);
                allcards.Add(record);
            }
            record.isNew = owned.isNew;
            record.level = owned.level;
            record.upgradeCardAmount = owned.upgradeCardAmount;
            record.upgradeGoldAmount = owned.upgradeGoldAmount;
            record.upgradeXpAmount = owned.upgradeXpAmount;
            record.amount = owned.amount;
            record.slot = owned.slot;
            if (record.slot != uint.MaxValue)
            {
                DeckAnalytics.LogCardPossessed(record.staticId);
            }
        }
    }

    /// <summary>Prices every card the league offers; what is no longer offered loses its price.</summary>
    private void UpdateOffers(ulong leagueId)
    {
        if (allcards is null)
        {
            return;
        }
        // Clears the old prices first, because the loops below touch only cards that are on offer
        // now.
        foreach (var record in allcards)
        {
            record.offerId = 0;
            record.price = null;
        }
        // Counts the league's entries that could be priced. The day's offers further down are
        // priced but not counted, so they do not raise the number on the hero badge.
        var count = 0;
        foreach (var entryId in shopManager.GetShopEntriesForLeague(leagueId))
        {
            count += Offer(entryId, leagueId) ? 1 : 0;
        }
        // The day's card offers are priced too; a card bought today or no longer offered keeps none.
        foreach (var offer in shopManager.GetCardOffers()?.entries ?? [])
        {
            if (!offer.bought)
            {
                Offer(offer.entity, leagueId);
            }
        }
        if (view is not null)
        {
            view.NewHeroCount = count;
        }
    }

    /// <summary>
    /// Writes price and offer id to the card's record and reports whether that worked; an unknown
    /// entry or an item without a record is passed over. If two offers name the same card the later
    /// one wins, so a daily offer replaces the league's.
    /// </summary>
    private bool Offer(ulong entryId, ulong leagueId)
    {
        if (Registry.GetEntityComponent<GShopEntry>(entryId) is not { } entry || !cardDatas.TryGetValue(entry.item, out var record))
        {
            return false;
        }
        record.price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(leagueId), entry.Currency);
        record.offerId = entryId;
        return true;
    }

    /// <summary>
    /// Rebuilds activeDeck, cardCollection and activeHero from the card manager's deck and the
    /// records, filling gaps on the way. It changes only this object's state, so callers follow it
    /// with UpdateViewData to show the result.
    /// </summary>
    private void UpdateActiveDeck()
    {
        if (cardManager.GetDeckData() is not { } decks || decks.ActiveDeck is not { } deck || allcards is null)
        {
            // Without an active deck there is no hero to show and nothing to build.
            if (allcards is not null && cardManager.GetDeckData() is { ActiveDeck: null })
            {
                activeHero = null;
            }
            return;
        }
        var slots = deck.slots;
        // Counts the hero's position as well. A hero and six cards make 7, so the fill below looks
        // for two more; a full deck makes 9 and skips it.
        var filled = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != uint.MaxValue)
            {
                filled++;
            }
        }
        if (filled <= DECK_MAX_SIZE - 1)
        {
            FillDeck(decks.activeDeck, slots);
        }
        // Legendary cards are left out of the collection. The test for uint.MaxValue has to come
        // first: empty deck positions hold the same value, so a search of the slots alone would
        // take unowned cards for cards in the deck.
        cardCollection = allcards.Where(c => c.rarity != RarityMode.Legendary && (c.slot == uint.MaxValue || Array.IndexOf(slots, c.slot) < 0)).ToArray();
        var inDeck = new List<MetaCardsData.Card>(DECK_MAX_SIZE - 1);
        for (int position = 1; position < slots.Length; position++)
        {
            // An empty position must be skipped, or the search below would match the first card
            // the player does not own, whose slot is uint.MaxValue too.
            if (slots[position] == uint.MaxValue)
            {
                continue;
            }
            if (allcards.Find(c => c.slot == slots[position]) is { } record)
            {
                inDeck.Add(record);
            }
        }
        activeDeck = inDeck.ToArray();
        lastActiveDeck = decks.activeDeck;
        // Position 0 is the hero's. An empty one gives no hero, for the same reason that empty
        // positions are skipped above.
        activeHero = slots.Length > 0 && slots[0] != uint.MaxValue ? allcards.Find(c => c.slot == slots[0]) : null;
    }

    /// <summary>
    /// Fills the empty positions 1 to 8 with owned cards not in the deck, lowest rarity first and, within a rarity, the
    /// lower collection slot first so a fill is repeatable. A refused candidate is dropped and its position stays empty.
    /// </summary>
    private void FillDeck(uint deckIndex, uint[] slots)
    {
        // The exclusion of cards already in the deck keeps the fill from placing a card twice;
        // legendary ones are kept out of positions 1 to 8.
        var candidates = allcards!
            .Where(c => c.slot != uint.MaxValue && c.rarity != RarityMode.Legendary && Array.IndexOf(slots, c.slot) < 0)
            .OrderBy(c => c.rarity)
            .ThenBy(c => c.slot)
            .ToList();
        // Starts at 1 to leave the hero's position alone and ends early when the candidates run
        // out.
        for (uint position = 1; position < DECK_MAX_SIZE && position < slots.Length && candidates.Count > 0; position++)
        {
            if (slots[position] != uint.MaxValue)
            {
                continue;
            }
            var candidate = candidates[0];
            if (cardManager.AddCardToDeck(candidate.slot, position, deckIndex))
            {
                // Entered into the array as well, so that the caller, which goes on to read the
                // same array, finds the new card in the deck.
                slots[position] = candidate.slot;
            }
            // Removed whether accepted or refused, so a refused card is not offered again for the
            // next position.
            candidates.RemoveAt(0);
        }
    }

    private void UpdateViewData()
    {
        if (view is null)
        {
            return;
        }
        view.ActiveDeckIndex = (int)lastActiveDeck;
        view.ActiveDeck = activeDeck;
        view.CardCollection = cardCollection;
        view.ShowTraining = FTUEManager.IsFtueCompleted();
        SetActiveHero(activeHero);
    }

    /// <summary>
    /// Shows the hero's name and starts loading the picture; null clears both. The old picture is
    /// taken down first, so it does not stand beside the new name while the load runs.
    /// </summary>
    private void SetActiveHero(MetaCardsData.Card? card)
    {
        if (view is not null)
        {
            view.HeroImage = null;
            // The name is given as a text key built from the asset id: an id of "knight" would
            // give "knight_name".
            view.HeroName = card is null || card.assetId.Length == 0 ? string.Empty : card.assetId + "_name";
        }
        // The previous load is disposed before another one starts, so the field holds the only
        // load in use. Without a card or an asset id Load returns null and the field stays empty.
        heroImageOperation?.Dispose();
        heroImageOperation = null;
        if (view is not null)
        {
            heroImageOperation = CardPicture.Load(card?.assetId, view, OnHeroImageReceived);
        }
    }

    /// <summary>
    /// Hands the loaded picture to the page. If this presenter has no view by then, nobody would
    /// own the object, so it is destroyed.
    /// </summary>
    private void OnHeroImageReceived(Engine.Core.GameObject image)
    {
        if (view is not null)
        {
            view.HeroImage = image;
        }
        else
        {
            Engine.Core.EngineObject.Destroy(image);
        }
    }

    /// <summary>A hash of the active deck's cards, their levels and the hero.</summary>
    public int GetDeckHash() => DeckAnalytics.Hash(activeHero, activeDeck);

    private void CheckDeckChange() => analytics.DeckLeft(activeHero, activeDeck);

    /// <summary>
    /// Applies one card's change from the card manager. Values go into the record and the tile at
    /// once; work on the deck, the offers and the sort order is left to Refresh through the flags.
    /// Other paths and unreadable data are ignored.
    /// </summary>
    internal void OnCardChanged(string path, string json)
    {
        if (path is null || !CardPath.IsMatch(path) || !TryReadCardUpdate(json, cardUpdateBuffer))
        {
            return;
        }
        var buffer = cardUpdateBuffer;
        if (!cardDatas.TryGetValue(buffer.entity, out var record))
        {
            record = InitCard(buffer.entity);
        }
        record.amount = buffer.amount;
        // Compared before the record is overwritten, because the steps further down still need to
        // know that the slot changed.
        var slotChanged = record.slot != buffer.slot;
        if (record.level != (int)buffer.level || slotChanged)
        {
            record.level = (int)buffer.level;
            // The table is indexed by the new level itself: level 4 reads entry 4. A level beyond
            // the table or a rarity outside 0 to 3 leaves the old costs in place.
            if (buffer.level < cardUpgrades.Length && (int)record.rarity is >= 0 and <= 3)
            {
                var step = cardUpgrades[buffer.level];
                (record.upgradeCardAmount, record.upgradeGoldAmount, record.upgradeXpAmount) = record.rarity switch
                {
                    RarityMode.Common => ((uint)step.normal_cards, (uint)step.normal_gold, (uint)step.normal_xp),
                    RarityMode.Rare => ((uint)step.rare_cards, (uint)step.rare_gold, (uint)step.rare_xp),
                    RarityMode.Epic => ((uint)step.epic_cards, (uint)step.epic_gold, (uint)step.epic_xp),
                    _ => ((uint)step.unique_cards, (uint)step.unique_gold, (uint)step.unique_xp),
                };
            }
        }
        // A changed slot is taken as the card having come to the player, so it is logged as
        // unlocked and possessed and loses its lock.
        if (slotChanged)
        {
            DeckAnalytics.LogCardUnlocked(record.staticId);
            DeckAnalytics.LogCardPossessed(record.staticId);
            record.locked = false;
            record.slot = buffer.slot;
            // Prices are worked out again only for a card that has an offer; 0 stands for none.
            if (record.offerId is >= 1 and <= 4294967294UL)
            {
                dirtyOffers = true;
            }
        }
        record.isNew = buffer.isNew;
        view?.RefreshCard(buffer.entity);
        if (slotChanged)
        {
            // With seven cards or fewer the deck has an empty position, and the rebuild in the
            // next refresh gives FillDeck the chance to place this card there. A full deck needs
            // only the new sorting.
            if (record.rarity != RarityMode.Legendary && activeDeck.Length <= 7)
            {
                dirty = true;
            }
            dirtySorting = true;
        }
    }

    /// <summary>Reads a card change into the buffer; keys that are absent keep the buffer's value.</summary>
    public static bool TryReadCardUpdate(string? json, MetaCardsData.CardUpdate buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            // Values are gathered in a copy and written back only after the whole object has been
            // read, so a failure halfway leaves the buffer as it was.
            var update = new MetaCardsData.CardUpdate { slot = buffer.slot, entity = buffer.entity, level = buffer.level, amount = buffer.amount, isNew = buffer.isNew };
            // Unknown names are passed over, and if a name occurs twice the later value counts.
            foreach (var property in root.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "slot":
                        // Throws for a value that is not a number or does not fit, such as "7" in
                        // quotes or -1; the catch below turns that into false.
                        update.slot = value.GetUInt32();
                        break;
                    case "entity":
                        update.entity = value.GetUInt64();
                        break;
                    case "level":
                        update.level = value.GetUInt32();
                        break;
                    case "amount":
                        update.amount = value.GetUInt32();
                        break;
                    case "isNew":
                        update.isNew = value.GetBoolean();
                        break;
                }
            }
            (buffer.slot, buffer.entity, buffer.level, buffer.amount, buffer.isNew) = (update.slot, update.entity, update.level, update.amount, update.isNew);
            return true;
        }
        catch (Exception failure) when (failure is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs on the view's update event. The flags are cleared before the work they stand for, so a
    /// change reported during that work sets them again and is handled in the next frame instead of
    /// being lost. Sorting comes last so that it sees the new deck and prices.
    /// </summary>
    private void Refresh()
    {
        if (dirty)
        {
            dirty = false;
            UpdateActiveDeck();
            UpdateViewData();
        }
        if (dirtyOffers)
        {
            dirtyOffers = false;
            if (playerManager.GetPlayerData() is { } player)
            {
                UpdateOffers(player.leagueId);
            }
        }
        if (dirtySorting)
        {
            dirtySorting = false;
            view?.RefreshSorting();
        }
    }

    /// <summary>
    /// Shows a new hero at once but leaves the rest of the deck to the next refresh.
    /// </summary>
    private void OnDeckChanged()
    {
        var hero = cardManager.GetActiveDeck() is { Length: > 0 } cards ? cards[0] : null;
        var heroRecord = hero is null ? null : cardDatas.GetValueOrDefault(hero.staticId);
        // Compares ids, with 0 for no hero, so an unchanged hero does not load its picture again.
        if ((heroRecord?.staticId ?? 0) != (activeHero?.staticId ?? 0))
        {
            activeHero = heroRecord;
            SetActiveHero(activeHero);
        }
        // While the view is full screen the rebuild is not requested, so a deck change then
        // updates only the hero.
        if (view is not null && !view.isFullScreen)
        {
            dirty = true;
        }
    }

    /// <summary>
    /// Called for player changes of all kinds; anything but a new league ends here. The new league
    /// is remembered last, after prices and locks have been brought up to it.
    /// </summary>
    private void CheckLeagueChange()
    {
        if (playerManager.GetPlayerData() is not { } player || player.leagueId == lastLeague)
        {
            return;
        }
        UpdateOffers(player.leagueId);
        UpdateLockState(player.leagueId);
        lastLeague = player.leagueId;
    }

    /// <summary>
    /// Opens the cards that the new league reaches. It only removes locks: a fall to a lower league
    /// does not lock cards again, and an unknown league gives p = -1, which opens none because
    /// locked cards have an index of 0 or more.
    /// </summary>
    private void UpdateLockState(ulong leagueId)
    {
        if (allcards is null)
        {
            return;
        }
        var p = Array.IndexOf(leagueOrder, leagueId);
        var changed = false;
        foreach (var record in allcards)
        {
            if (record.locked && record.leagueIndex <= p)
            {
                DeckAnalytics.LogCardUnlocked(record.staticId);
                record.locked = false;
                view?.RefreshCard(record.staticId);
                changed = true;
            }
        }
        if (changed)
        {
            // Sorted once after the loop, however many cards were opened.
            view?.RefreshSorting();
        }
    }

    /// <summary>
    /// Switches to another deck at the player's request. A negative index is refused before the
    /// cast, which would otherwise turn -1 into a huge unsigned number.
    /// </summary>
    private void SetActiveDeck(int index)
    {
        if (allcards is null || !IsPresenting || index < 0)
        {
            return;
        }
        if (cardManager.SetActiveDeck((uint)index))
        {
            // The card manager's snapshot names the old deck until the library reports the new decks.
            if (cardManager.GetDeckData() is { } decks)
            {
                decks.activeDeck = (uint)index;
            }
            // Rebuilt directly, not through the dirty flag, so the page shows the chosen deck at
            // once.
            UpdateActiveDeck();
            UpdateViewData();
        }
    }

    /// <summary>
    /// Selecting a card ends its new mark, both with the card manager and in the local record,
    /// which does not wait for the manager's report.
    /// </summary>
    private void OnCardSelected(ulong cardId)
    {
        cardManager.MarkCardAsOld(cardId);
        if (cardDatas.TryGetValue(cardId, out var record))
        {
            record.isNew = false;
        }
    }

    /// <summary>
    /// Puts a collection card at the deck position of the deck card whose collection slot is <paramref name="deckSlot"/>
    /// (empty positions counted); a deck slot that matches no deck card is refused and nothing moves.
    /// </summary>
    private bool ReplaceDeckCard(uint deckSlot, uint cardSlot)
    {
        // The deck index is checked against the current deck list, as the list may have changed
        // since the page was built.
        if (cardManager.GetDeckData() is not { } decks || lastActiveDeck >= decks.decks.Length)
        {
            return false;
        }
        var slots = decks.decks[lastActiveDeck].slots;
        // An empty deck slot is ruled out first because it would match the first empty position.
        // The search starts at 1, so the hero cannot be replaced this way.
        var position = deckSlot == uint.MaxValue ? -1 : Array.IndexOf(slots, deckSlot, 1);
        // The same card has two indexes, since activeDeck has no gaps. With slots 9, 4, empty, 6
        // and deckSlot 6, position is 3 while i is 1; the manager needs the first and the swap
        // below the second.
        var i = Array.FindIndex(activeDeck, c => c.slot == deckSlot);
        // The card manager is asked last, so it sees only requests that passed the local checks,
        // and a refusal leaves both arrays untouched.
        if (position < 1 || i < 0 || !cardManager.AddCardToDeck(cardSlot, (uint)position, lastActiveDeck))
        {
            return false;
        }
        // The card manager's snapshot stays as it is until the library reports the new decks; keep it in step.
        slots[position] = cardSlot;
        // Finds the incoming card in the collection so that the two cards can trade places: the
        // replaced one takes over its index. That keeps the rest of the collection in its order
        // without a rebuild.
        var c = Array.FindIndex(cardCollection, r => r.slot == cardSlot);
        if (c >= 0)
        {
            (cardCollection[c], activeDeck[i]) = (activeDeck[i], cardCollection[c]);
        }
        return true;
    }

    internal void ShowCardInfoForTests(ulong cardId) => ShowCardInfo(cardId);

    /// <summary>
    /// Opens the info popup for a card with a record and does nothing for an unknown id. The popup
    /// works on the shared record, so later changes to the card reach it through the same object.
    /// Its equip action looks up the view only when it is used, and does nothing if there is none
    /// by then.
    /// </summary>
    private void ShowCardInfo(ulong cardId)
    {
        if (!cardDatas.TryGetValue(cardId, out var record))
        {
            return;
        }
        popups.CardInfo.Show(new CardInfoPresenter(viewManager, playerManager, cardManager, shopManager, prefsManager, record, onMoreCurrency)
        {
            AllowSelection = true,
            AllowUpgrade = true,
            onEquipCard = () => view?.EquipCard(cardId),
        });
    }
}
