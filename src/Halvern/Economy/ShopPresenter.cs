/*
 * Reads the shop, card, player and reward managers, turns their records into arrays of offers and
 * assigns those to the view. Each section has its own refresh, and RefreshShop runs all of them
 * but the free chest's. Two flags steer updates: viewVisible follows the page's enter and exit
 * events, and dirty stays set until OnEnterScreen lists the page again. Taps return through the
 * callbacks wired in Setup, and the popups then get the ids and the league that the current
 * listing was built from. Listening to the managers lasts from OnViewOpened to OnViewClosed or
 * disposal.
 */
using System.Text.RegularExpressions;
using Halvern.Content;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Shop;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.UI.View;
using CardOffer = Halvern.UI.Lobby.Shop.CardOffer;
using SpecialOffer = Halvern.Manager.SpecialOffer;

namespace Halvern.Economy;

/// <summary>
/// The shop page: lists the league's gold packs and chests, the gem packs of the catalogue, the daily cards and the
/// special offers, keeps them current while the page is on screen (changes off screen only mark it dirty), and opens
/// the popup behind each tap: one of a kind at a time, each owned until the next of its kind or the page's end.
/// </summary>
public sealed partial class ShopPresenter : Presenter<ShopView>
{
    private readonly ICardManager cardManager;
    private readonly IShopManager shopManager;
    private readonly IPlayerManager playerManager;
    private readonly IRewardManager rewardManager;
    private readonly PlayerPrefsManager prefsManager;
    /// <summary>
    /// One delegate is kept per handler, so the instance registered in OnViewOpened is the very one
    /// StopListening hands back.
    /// </summary>
    private readonly Action onPlayerChanged;
    private readonly Action onRewardChanged;
    private readonly Action<string> onOfferChanged;
    private readonly Action<string> onSpecialOfferChanged;
    private readonly Action<string, string> onCardChanged;
    /// <summary>
    /// Reused for each card change; its fields mean something only right after ReadCardUpdate
    /// returned true.
    /// </summary>
    private readonly MetaCardsData.CardUpdate cardUpdateBuffer = new();
    /// <summary>
    /// The league of the last listing. The gold and chest popups receive it too, so they work with
    /// the league the player saw on the page.
    /// </summary>
    private ulong currentLeagueId;
    /// <summary>
    /// Starts true, so the first OnEnterScreen lists everything even though OnViewOpened already
    /// did.
    /// </summary>
    private bool dirty = true;
    private bool viewVisible;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private RewardPresenter? chestInfoPresenter;
    private BuyOfferPresenter? offerPresenter;
    private BuyGoldPresenter? goldPresenter;
    private BuyCardPresenter? cardPresenter;
    private BuyChestPresenter? chestPresenter;
    private ChestRewardOpenPresenter? chestRewardPresenter;
    /// <summary>
    /// The cards as last shown, in the page's order. Taps are looked up here by guid and card
    /// changes are compared with it; null until the first listing.
    /// </summary>
    private CardOffer[]? currentCardOffers;
    private AssetMap? shopMap;
    private CardMap? cardsMap;

    public ShopPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, IPlayerManager playerManager, IRewardManager rewardManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        onPlayerChanged = OnPlayerDataChanged;
        onRewardChanged = OnRewardChanged;
        onOfferChanged = OnOfferChanged;
        onSpecialOfferChanged = OnSpecialOfferChanged;
        onCardChanged = OnCardChanged;
        shouldStack = false;
        // A map of another type becomes null here, and the listings accept that: gold packs then
        // have no picture and an empty name id, cards are named "Missing Config", and no gem pack
        // is listed.
        AddDependantOperation(ContentInstancier.GetAssetMap("shop", map => shopMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("cards", map => cardsMap = map as CardMap));
    }

    /// <summary>The league whose entries are listed; 0 before the first refresh.</summary>
    public ulong CurrentLeagueId => currentLeagueId;

    /// <summary>
    /// Opening the view does not clear this; only OnEnterScreen does, after it has refreshed.
    /// </summary>
    public bool IsDirty => dirty;

    /// <summary>
    /// This popup and those below are the last ones opened and may already be closed; they are null
    /// before the first one and after disposal.
    /// </summary>
    public BuyGoldPresenter? GoldPopup => goldPresenter;

    public BuyCardPresenter? CardPopup => cardPresenter;

    public BuyChestPresenter? ChestPopup => chestPresenter;

    public BuyOfferPresenter? OfferPurchase => offerPresenter;

    /// <summary>
    /// Set from the result of NotEnoughCurrency.Ask when a special offer costs more than the player
    /// has.
    /// </summary>
    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    public RewardPresenter? FreeChestInfo => chestInfoPresenter;

    public ChestRewardOpenPresenter? FreeChestOpening => chestRewardPresenter;

    /// <summary>
    /// Needs the view to exist. The select callbacks are assigned and so replace an earlier
    /// handler, while the enter and exit handlers are added, so each needs its matching removal in
    /// OnDisposing.
    /// </summary>
    protected override void Setup()
    {
        var page = view!;
        page.onSelectCard = PresentCardOffer;
        page.onSelectChest = PresentChestOffer;
        page.onSelectGold = PresentGoldOffer;
        page.onSelectSpecialOffer = PresentSpecialOffer;
        page.onClickFreeChest = OnFreeChestSelected;
        page.onEnterScreen += OnEnterScreen;
        page.onExitScreen += OnExitScreen;
        page.onSpecialOfferInfo = ShowLootboxInfo;
    }

    /// <summary>
    /// Lists before it listens, so where a player document was there, OnPlayerDataChanged compares
    /// against the league just shown. The page is normally not on screen yet, in which case this
    /// pass leaves the new-card marks unused.
    /// </summary>
    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        RefreshFreeChest();
        RefreshShop();
        playerManager.ListenPlayerChanges(onPlayerChanged);
        shopManager.ListenOfferChanges(onOfferChanged);
        shopManager.ListenSpecialOfferChanges(onSpecialOfferChanged);
        cardManager.ListenCardChanges(onCardChanged);
        rewardManager.ListenRewardChanges(onRewardChanged);
    }

    /// <summary>
    /// The popups stay owned after closing; only OnDisposing releases them.
    /// </summary>
    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        StopListening();
    }

    /// <summary>
    /// Calls StopListening again after a close, so the managers have to accept the removal of a
    /// handler that is already gone. The view may be null if disposal comes before one was made.
    /// </summary>
    protected override void OnDisposing()
    {
        base.OnDisposing();
        StopListening();
        notenoughPresenter?.Dispose();
        chestInfoPresenter?.Dispose();
        offerPresenter?.Dispose();
        goldPresenter?.Dispose();
        cardPresenter?.Dispose();
        chestPresenter?.Dispose();
        chestRewardPresenter?.Dispose();
        (notenoughPresenter, chestInfoPresenter, offerPresenter, goldPresenter, cardPresenter, chestPresenter, chestRewardPresenter) = (null, null, null, null, null, null, null);
        if (view is not null)
        {
            view.onSelectCard = null;
            view.onSelectChest = null;
            view.onSelectGold = null;
            view.onSelectSpecialOffer = null;
            view.onClickFreeChest = null;
            view.onEnterScreen -= OnEnterScreen;
            view.onExitScreen -= OnExitScreen;
        }
    }

    /// <summary>
    /// viewVisible has to be set before the refresh: SetCardOffers reads it to decide whether to
    /// store the refresh time, and with the flag still false the cards would be marked new again on
    /// the next visit.
    /// </summary>
    public void OnEnterScreen()
    {
        viewVisible = true;
        if (dirty)
        {
            RefreshShop();
            // RefreshShop does not cover the free chest, so it needs its own call here and in
            // OnViewOpened.
            RefreshFreeChest();
            dirty = false;
        }
    }

    /// <summary>
    /// Changes that arrive from now on set dirty instead of redrawing.
    /// </summary>
    public void OnExitScreen() => viewVisible = false;

    /// <summary>Lists everything again from the player's league, the catalogue and the player document.</summary>
    public void RefreshShop()
    {
        // Without a player document there is no league to price for, so the page keeps what it
        // shows.
        if (!IsPresenting || view is null || playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        currentLeagueId = player.leagueId;
        var entries = shopManager.GetShopEntriesForLeague(currentLeagueId);
        SetGoldOffers(entries, currentLeagueId);
        // Chests are picked out here because ChestOffers takes any entry with static data;
        // GoldOffers filters for itself and gets the whole list.
        SetChestOffers(entries.Where(IsChestEntry).ToArray(), currentLeagueId);
        // The gem packs come from the static recipes and do not depend on the league.
        SetDiamondShop(StaticData.StaticData.GetIAP());
        RefreshCardShop();
        RefreshSpecialOffers();
    }

    /// <summary>Shows the gold packs among <paramref name="entries"/> at the prices of <paramref name="league"/>.</summary>
    public void SetGoldOffers(IEnumerable<ulong> entries, ulong league)
    {
        if (view is not null)
        {
            // The entry lookup and the map are passed in, so GoldOffers can run without a
            // presenter, a view or a manager.
            view.GoldOffers = GoldOffers(entries, league, shopManager.GetOffer, shopMap);
        }
    }

    /// <summary>Shows the chest entries <paramref name="chestEntries"/> at the prices of <paramref name="league"/>.</summary>
    public void SetChestOffers(IEnumerable<ulong> chestEntries, ulong league)
    {
        if (view is not null)
        {
            view.ChestOffers = ChestOffers(chestEntries, league);
        }
    }

    /// <summary>Shows the gem packs of <paramref name="recipes"/> that the store sells.</summary>
    public void SetDiamondShop(IReadOnlyList<GIAPRecipe> recipes)
    {
        if (view is not null)
        {
            // The catalogue is read anew at each refresh, so a product it learns of later appears
            // with the next listing.
            view.DiamondOffers = DiamondOffers(recipes, shopMap, ProductCatalogue.Current);
        }
    }

    /// <summary>
    /// Rereads the manager's record, so callers need not pass on what changed.
    /// </summary>
    public void RefreshCardShop() => SetCardOffers(shopManager.GetCardOffers());

    public void RefreshSpecialOffers() => SetSpecialOffers(shopManager.GetSpecialOffers());

    public void RefreshFreeChest()
    {
        if (view is not null)
        {
            view.FreeChestData = rewardManager.GetReward(FreeChestSlot);
        }
    }

    /// <summary>
    /// The reward slot of the free chest. ShopViewLayout gives the chest widget the same number as
    /// its slotIndex, so the two have to change together.
    /// </summary>
    private const int FreeChestSlot = 4;

    /// <summary>
    /// The gold packs of <paramref name="entries"/> in price order; every pack after the first one met gets, as its
    /// bonus, what it gives above the first pack's rate, the base rounded to tens (a remainder of 5 rounds down).
    /// </summary>
    public static ShopOffer[] GoldOffers(IEnumerable<ulong> entries, ulong league, Func<ulong, GShopEntry?> entryOf, AssetMap? map)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(entryOf);
        var list = new List<ShopOffer>();
        ShopOffer? reference = null;
        foreach (var id in entries)
        {
            // Ids without an entry and entries that sell something other than gold are skipped, so
            // a mixed list is fine.
            if (entryOf(id) is not { } entry || entry.item != UIConfiguration.GoldId)
            {
                continue;
            }
            var config = map?.GetItemConfig(entry.assetId);
            var offer = new ShopOffer
            {
                offerId = id,
                amount = entry.GetFinalAmount(league),
                nameId = config?.NameLocId ?? string.Empty,
                image = config?.picture,
                price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(league), entry.Currency),
            };
            // The reference is the first gold pack in the order of the entries, which need not be
            // the cheapest, because sorting comes last. It keeps its default bonus.
            if (reference is null)
            {
                reference = offer;
            }
            else
            {
                offer.bonus = Bonus(reference, offer, 10);
            }
            list.Add(offer);
        }
        // The sort is stable, so packs of equal price keep the order of the entries.
        return [.. list.OrderBy(o => o.price.Quantity)];
    }

    /// <summary>The chest offers of <paramref name="entries"/> with their arena, in price order.</summary>
    public static ChestOffer[] ChestOffers(IEnumerable<ulong> entries, ulong league)
    {
        ArgumentNullException.ThrowIfNull(entries);
        // One arena serves the whole list; if the league has none, each offer gets an empty league
        // name.
        var arena = StaticData.StaticData.GetEntityComponent<GMatchLeague>(league);
        var list = new List<ChestOffer>();
        foreach (var id in entries)
        {
            if (StaticData.StaticData.GetEntityComponent<GShopEntry>(id) is not { } entry)
            {
                continue;
            }
            // An entry whose item is missing is still listed, with an empty chest id. The name key
            // is the item's asset id followed by "_name", without the asset map that the gold
            // packs use.
            var item = StaticData.StaticData.GetEntityComponent<GItem>(entry.item);
            list.Add(new ChestOffer
            {
                offerId = id,
                amount = entry.GetFinalAmount(league),
                nameId = (item?.assetId ?? string.Empty) + "_name",
                price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(league), entry.Currency),
                chestId = item?.assetId ?? string.Empty,
                leagueNameId = arena is null ? string.Empty : arena.sceneAssetId + "_name",
            });
        }
        return [.. list.OrderBy(o => o.price.Quantity)];
    }

    /// <summary>
    /// The gem packs of the recipes the catalogue and the map both know, by amount, with their bonus over the first
    /// pack's rate and the labels: the largest pack the best deal, then the middle one the most popular.
    /// </summary>
    public static DiamondOffer[] DiamondOffers(IReadOnlyList<GIAPRecipe> recipes, AssetMap? map, IProductCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        ArgumentNullException.ThrowIfNull(catalogue);
        var list = new List<DiamondOffer>();
        // The index is needed because offerId is the recipe's position in the full list; it
        // survives both the skipped recipes and the sort.
        for (var i = 0; i < recipes.Count; i++)
        {
            var recipe = recipes[i];
            // A recipe must sell gems, have a picture and name in the map, and be known to the
            // catalogue. The catalogue is asked last, only for recipes that passed the other two
            // tests.
            if (recipe.item != UIConfiguration.GemsId || map?.GetItemConfig(recipe.productId) is not { } config
                || !catalogue.TryGetProduct(recipe.productId, out var cost, out var text))
            {
                continue;
            }
            // The price is held in hundredths as a whole number for Bonus to compare: a cost of
            // 4.99 becomes 499. The text shown to the player comes unchanged from the catalogue.
            var pack = new DiamondOffer
            {
                offerId = (ulong)i,
                amount = recipe.amount,
                image = config.picture,
                nameId = config.NameLocId,
                locPrice = text,
                productId = recipe.productId,
                price = new UIConfiguration.ShopPrice((int)Math.Round(cost * 100m, MidpointRounding.ToEven), UIConfiguration.Currency.Premium),
            };
            // Added before the bonus is worked out, so list[0] exists even when the recipes before
            // this one were skipped.
            list.Add(pack);
            if (i >= 1)
            {
                pack.bonus = Bonus(list[0], pack, GemUnit(pack.amount));
            }
        }
        var sorted = list.OrderBy(o => o.amount).ToArray();
        if (sorted.Length > 0)
        {
            // With five packs the last (index 4) is the best deal and index 2 the most popular.
            // With one or two packs both lines hit the same pack, and the second label stays.
            sorted[^1].label = ShopWidget.ELabels.best_deal;
            sorted[sorted.Length / 2].label = ShopWidget.ELabels.most_popular;
        }
        return sorted;
    }

    /// <summary>The rounding unit of a gem pack's base: 1 up to 100 gems, then 10 × the power of ten that reaches a thousandth of it, at most 500.</summary>
    public static int GemUnit(int amount)
    {
        if (amount <= 100)
        {
            return 1;
        }
        // The loop's product needs a long: for amounts above a billion, d reaches 10,000,000 and
        // 1000 × d no longer fits an int.
        long d = 1;
        // For 1,200 gems d goes from 1 to 10, as 1000 is less than 1,200 but 10,000 is not, and
        // the unit is 100. For 500 gems d stays 1 and the unit is 10; for 14,000 d is 100 and the
        // unit is capped at 500.
        while (1000 * d < amount)
        {
            d *= 10;
        }
        return (int)Math.Min(500, 10 * d);
    }

    /// <summary>What <paramref name="offer"/> gives above the reference's rate, the base rounded to <paramref name="unit"/>.</summary>
    public static int Bonus(ShopOffer reference, ShopOffer offer, int unit)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(offer);
        // An empty reference pack or a unit of zero or less would mean a division by zero below,
        // so there is no bonus.
        if (reference.amount == 0 || unit <= 0)
        {
            return 0;
        }
        // The rate is price per piece. A free reference pack gives 0, and dividing by that would
        // give no usable base.
        var rate = (float)reference.price.Quantity / reference.amount;
        if (rate <= 0f)
        {
            return 0;
        }
        // The base is what the offer's price buys at the reference's rate. With 100 pieces for 50
        // the rate is 0.5, so a price of 254 buys 508; in units of 10 the remainder 8 rounds it up
        // to 510, and a pack of 600 has a bonus of 90. A pack with a worse rate than the reference
        // gives a negative number.
        var b = (int)((float)offer.price.Quantity / rate);
        var r = b % unit;
        var m = b - r + (r > unit * 0.5f ? unit : 0);
        return offer.amount - m;
    }

    /// <summary>
    /// Builds the card list from the manager's record and keeps it in currentCardOffers as well as
    /// on the page, so taps and card changes refer to what is shown.
    /// </summary>
    private void SetCardOffers(CardOffers? offers)
    {
        if (view is null)
        {
            return;
        }
        // A missing record lists no card.
        if (offers is null)
        {
            currentCardOffers = [];
            view.CardOffers = currentCardOffers;
            return;
        }
        // Read before the stored time is replaced below. With 1000 stored and a next update at
        // 2000 the cards count as new; once 2000 has been stored on screen, the next refresh finds
        // 2000 > 2000 false and the marks go.
        var lastRefresh = prefsManager.LastCardRefresh;
        view.CardRefreshDate = UIConfiguration.Epoch.AddSeconds(offers.nextupdate.epoch_time);
        // The new marks are used up only where the player sees them: a refresh off screen (the lobby's first, for one)
        // leaves them for the page's next time on screen.
        if (viewVisible)
        {
            prefsManager.LastCardRefresh = offers.nextupdate.epoch_time;
        }
        var list = new List<CardOffer>();
        foreach (var entryOffer in offers.entries ?? [])
        {
            // Offers whose entity has no shop entry are left out instead of being shown without a
            // price.
            if (shopManager.GetOffer(entryOffer.entity) is not { } entry)
            {
                continue;
            }
            var item = StaticData.StaticData.GetEntityComponent<GItem>(entry.item);
            var config = cardsMap?.GetItemConfig(item?.assetId);
            // Null means that the player has no record of the card. It is then shown as new, at
            // level 0, with 0 owned and 1 needed for the upgrade.
            var card = cardManager.GetCardData(entry.item);
            // Amount and price use the league stored with the card offers, not currentLeagueId, so
            // these cards keep their terms when the player changes league.
            list.Add(new CardOffer
            {
                guid = entryOffer.guid,
                isNewOffer = offers.nextupdate.epoch_time > lastRefresh,
                amount = entry.GetFinalAmount(offers.league),
                price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offers.league), entry.Currency),
                nameId = config?.NameLocId ?? "Missing Config",
                image = config?.picture,
                offerId = entryOffer.entity,
                cardId = entry.item,
                isNewCard = card is null,
                possessAmount = card is null ? 0 : (int)card.amount,
                upgradeAmount = card is null ? 1 : (int)card.upgradeCardAmount,
                level = card?.level ?? 0,
                bought = entryOffer.bought,
            });
        }
        // Always a new array, never a change to the old one; OnCardChanged relies on this while it
        // loops.
        currentCardOffers = [.. list.OrderBy(o => o.price.Quantity)];
        view.CardOffers = currentCardOffers;
    }

    private void SetSpecialOffers(SpecialOffers? offers)
    {
        if (view is null)
        {
            return;
        }
        // No record clears both the page and the remembered guids.
        if (offers?.entries is not { } entries)
        {
            view.SpecialOffers = [];
            prefsManager.LastSpecialOffers = [];
            return;
        }
        var guids = new List<string>();
        var records = new List<SpecialOfferShop.SpecialOffer>();
        foreach (var offer in entries)
        {
            guids.Add(offer.guid);
            // An offer whose static data lacks its special offer leaves the page as it was.
            if (SpecialOfferRecord(offer) is not { } record)
            {
                return;
            }
            records.Add(record);
        }
        // Stored only after the loop, so one offer without a record leaves the remembered guids as
        // untouched as the page.
        prefsManager.LastSpecialOffers = [.. guids];
        view.SpecialOffers = [.. records];
    }

    /// <summary>The page's and the popup's record of a document offer, with the catalogue's price text when it has one.</summary>
    public static SpecialOfferShop.SpecialOffer? SpecialOfferRecord(SpecialOffer offer)
    {
        if (SpecialOfferShop.SpecialOffer.From(offer) is not { } record)
        {
            return null;
        }
        if (record.productId.Length > 0 && ProductCatalogue.Current.TryGetProduct(record.productId, out _, out var text))
        {
            record.locPrice = text;
        }
        return record;
    }

    /// <summary>
    /// An entry counts as a chest if its item is a random chest or a cycle chest. An id without an
    /// entry is looked up as item 0.
    /// </summary>
    private static bool IsChestEntry(ulong id)
    {
        var item = StaticData.StaticData.GetEntityComponent<GShopEntry>(id)?.item ?? 0;
        return StaticData.StaticData.GetEntityComponent<GRandomChest>(item) is not null || StaticData.StaticData.GetEntityComponent<GCycleChest>(item) is not null;
    }

    /// <summary>
    /// Mirrors the Listen calls in OnViewOpened; a new subscription there needs its counterpart
    /// here.
    /// </summary>
    private void StopListening()
    {
        playerManager.StopListeningPlayer(onPlayerChanged);
        shopManager.StopListeningOffer(onOfferChanged);
        shopManager.StopListeningSpecialOffers(onSpecialOfferChanged);
        cardManager.StopListeningCard(onCardChanged);
        rewardManager.StopListeningReward(onRewardChanged);
    }

    /// <summary>
    /// Of the player document only the league matters to this page, so changes to anything else,
    /// such as a balance, redraw nothing.
    /// </summary>
    private void OnPlayerDataChanged()
    {
        if (playerManager.GetPlayerData() is not { } player || player.leagueId == currentLeagueId)
        {
            return;
        }
        if (viewVisible)
        {
            RefreshShop();
        }
        else
        {
            dirty = true;
        }
    }

    /// <summary>
    /// Only the chest is redrawn on screen, but off screen the single dirty flag leads to a full
    /// listing later.
    /// </summary>
    private void OnRewardChanged()
    {
        if (viewVisible)
        {
            RefreshFreeChest();
        }
        else
        {
            dirty = true;
        }
    }

    /// <summary>
    /// The text is not read; the refresh takes the offers from the manager.
    /// </summary>
    private void OnOfferChanged(string json)
    {
        if (IsPresenting && viewVisible)
        {
            RefreshCardShop();
        }
        else
        {
            dirty = true;
        }
    }

    private void OnSpecialOfferChanged(string json)
    {
        if (IsPresenting && viewVisible)
        {
            RefreshSpecialOffers();
        }
        else
        {
            dirty = true;
        }
    }

    /// <summary>
    /// Card changes come for the whole collection, so the page redraws only when a listed card's
    /// count or level differs from what it shows. Off screen nothing is examined and the page is
    /// just marked dirty.
    /// </summary>
    private void OnCardChanged(string path, string json)
    {
        if (!IsPresenting || !viewVisible)
        {
            dirty = true;
            return;
        }
        // The tests run from cheap to costly: the JSON is parsed only when cards are listed and
        // the path is a card's.
        if (currentCardOffers is null || !CardPath().IsMatch(path ?? string.Empty) || !ReadCardUpdate(json, cardUpdateBuffer))
        {
            return;
        }
        // RefreshCardShop replaces currentCardOffers during this loop, which is harmless to it
        // because foreach keeps walking the array it started with. Two offers of the same card
        // refresh twice.
        foreach (var offer in currentCardOffers)
        {
            if (offer.cardId == cardUpdateBuffer.entity && (offer.possessAmount != cardUpdateBuffer.amount || offer.level != cardUpdateBuffer.level))
            {
                RefreshCardShop();
            }
        }
    }

    // Reads a card of the document into the reused buffer; false for a text that is not one.
    private static bool ReadCardUpdate(string? json, MetaCardsData.CardUpdate into)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json ?? string.Empty);
            var root = document.RootElement;
            // Numbers, arrays and other JSON values are turned away before the buffer is touched.
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                return false;
            }
            // Missing fields are written as 0 or false, so nothing of the previous card stays in
            // the buffer.
            into.slot = root.TryGetProperty("slot", out var slot) && slot.TryGetUInt32(out var s) ? s : 0;
            into.entity = root.TryGetProperty("entity", out var entity) && entity.TryGetUInt64(out var e) ? e : 0;
            into.level = root.TryGetProperty("level", out var level) && level.TryGetUInt32(out var l) ? l : 0;
            into.amount = root.TryGetProperty("amount", out var amount) && amount.TryGetUInt32(out var a) ? a : 0;
            into.isNew = root.TryGetProperty("isNew", out var isNew) && isNew.ValueKind == System.Text.Json.JsonValueKind.True;
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Not anchored, so it also matches a longer path that contains this one, such as
    /// "/game/player/cards/17/level".
    /// </summary>
    [GeneratedRegex(@"/game/player/cards/\d+")]
    private static partial Regex CardPath();

    /// <summary>
    /// A guid that is not in the current listing opens nothing. The new popup is presented first;
    /// then the previous one is disposed and the field moves on, and the gold and chest popups
    /// follow the same order.
    /// </summary>
    private void PresentCardOffer(string guid)
    {
        if (!IsPresenting || currentCardOffers?.FirstOrDefault(o => o.guid == guid) is not { } offer)
        {
            return;
        }
        var next = new BuyCardPresenter(viewManager, playerManager, shopManager, cardManager, offer, OnMoreCurrency);
        // Hands over RefreshAfterPurchase, which the gold and chest popups do not get, since only
        // the cards carry a bought mark.
        next.Present(RefreshAfterPurchase);
        cardPresenter?.Dispose();
        cardPresenter = next;
    }

    private void PresentGoldOffer(ulong offerId)
    {
        if (!IsPresenting)
        {
            return;
        }
        // Takes the id and the listing's league; the offer object built for the page is not passed
        // on.
        var next = new BuyGoldPresenter(viewManager, playerManager, shopManager, cardManager, offerId, currentLeagueId, OnMoreCurrency);
        next.Present();
        goldPresenter?.Dispose();
        goldPresenter = next;
    }

    private void PresentChestOffer(ulong offerId)
    {
        if (!IsPresenting)
        {
            return;
        }
        var next = new BuyChestPresenter(viewManager, playerManager, shopManager, cardManager, offerId, currentLeagueId, OnMoreCurrency);
        next.Present();
        chestPresenter?.Dispose();
        chestPresenter = next;
    }

    // The card offers change in the document when one is bought; the page follows at once if it heard nothing.
    private void RefreshAfterPurchase()
    {
        if (IsPresenting && viewVisible)
        {
            RefreshCardShop();
        }
    }

    /// <summary>
    /// Given to the purchase popups and to the currency question as the way to get more. Gold leads
    /// to the gold packs, and any other currency to the gem packs.
    /// </summary>
    public void OnMoreCurrency(UIConfiguration.Currency currency)
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (currency == UIConfiguration.Currency.Gold)
        {
            view.ScrollToGold();
        }
        else
        {
            view.ScrollToGems();
        }
    }

    private void PresentSpecialOffer(string guid)
    {
        // One purchase at a time: a tap while one presents starts nothing.
        if (!IsPresenting || offerPresenter is { IsPresenting: true } || shopManager.GetSpecialOffer(guid) is not { } offer
            || SpecialOfferShop.SpecialOffer.From(offer) is not { } record || record.productId.Length > 0)
        {
            return;
        }
        // The balance is checked before a purchase popup is made, so a player who lacks the price
        // gets the question instead. The previous question goes into Ask, and its result takes the
        // field.
        if (playerManager.GetPlayerData() is { } player && ShopBalance.Lacks(player, record.price))
        {
            // The shop is a page of the lobby: it stays, scrolled to the currency's offers.
            notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, record.price, notenoughPresenter, OnMoreCurrency, closeOwner: false);
            return;
        }
        // onSucceed is set before Present and logs the record read at the tap, even if the offer
        // has changed in the document since.
        var purchase = new BuyOfferPresenter(viewManager, shopManager, cardManager, guid)
        {
            onSucceed = () => SpecialOfferAnalytics.Log("specialoffer_bought", record, withCurrency: true),
        };
        purchase.Present();
        offerPresenter?.Dispose();
        offerPresenter = purchase;
    }

    private void OnFreeChestSelected()
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        var reward = rewardManager.GetReward(FreeChestSlot);
        // A static id of 0 means that the slot holds no chest, so the tap does nothing.
        if (reward.staticId == 0)
        {
            return;
        }
        // creationDate counts milliseconds and consumeCooldown seconds. A chest created at
        // 1,000,000 with a cooldown of 60 is ready once the server time is past 1,060 seconds
        // after the epoch; at that exact moment it is not yet. A locked or waiting chest falls
        // through to the info popup.
        if (!reward.isLocked && PluginManager.ServerTime > UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown))
        {
            // The opener is given the chest's position on screen at the moment of the tap.
            var opener = new ChestRewardOpenPresenter(viewManager, rewardManager, cardManager, FreeChestSlot, view.GetFreeChestPosition());
            opener.Present();
            chestRewardPresenter?.Dispose();
            chestRewardPresenter = opener;
            return;
        }
        ShowFreeChestInfo();
    }

    /// <summary>Tells what the free chest holds and when it is ready.</summary>
    public void ShowFreeChestInfo()
    {
        var info = new RewardPresenter(viewManager, rewardManager, playerManager, cardManager, FreeChestSlot, null);
        info.Present();
        chestInfoPresenter?.Dispose();
        chestInfoPresenter = info;
    }

    private void ShowLootboxInfo() => DropChances.Show();
}
