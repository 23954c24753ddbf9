/*
 * Starts loading the picture, the description and three asset maps in the constructor, then fills
 * the popup in Setup, where ApplyButtons decides which actions are offered. The picture and the
 * description may come before or after Setup, so each is kept in a field until the popup can take
 * it. The popup's events lead to the public action methods, which open further presenters and keep
 * them in fields. OnDisposing ends the loads, disposes those presenters and detaches the events.
 */
using Engine.Core;
using Halvern.Content;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

/// <summary>
/// Fills the card info popup for one card or hero and carries out its actions: stats, upgrade (through the upgrade
/// popup), buying an offered card, trying a hero in a training match and selecting the card into the deck. Every
/// action and every late answer is dropped once the presenter no longer presents.
/// </summary>
public sealed class CardInfoPresenter : Presenter<PopupCardInfo>
{
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly IShopManager? shopManager;
    private readonly PlayerPrefsManager prefsManager;
    /// <summary>
    /// Null when the popup was opened by card id; FindOffer then searches the shop instead of
    /// reading the record.
    /// </summary>
    private readonly MetaCardsData.Card? card;
    private readonly ulong cardId;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private readonly string assetId;
    /// <summary>
    /// Both operations stay null when there is no content loader, and Setup reads a null
    /// description operation as "nothing to wait for".
    /// </summary>
    private readonly ILoadingOperation<GameObject?>? cardImageOperation;
    private readonly ILoadingOperation? cardDescriptionOperation;
    /// <summary>
    /// The maps stay null without a loader or when the loaded object is not an AssetMap, so each
    /// lookup goes through a null check and leaves the name or picture unset.
    /// </summary>
    private AssetMap? statsMap;
    private AssetMap? cardMap;
    private AssetMap? heroesMap;
    private AssetMap.ItemConfig? config;
    /// <summary>
    /// Stays 0, with a null offerPrice, until FindOffer finds something; ApplyButtons treats that
    /// pair as not for sale.
    /// </summary>
    private ulong offerId;
    private UIConfiguration.ShopPrice? offerPrice;
    private CardDescription? description;
    /// <summary>
    /// Kept apart from description because a failed load also counts as arrived, with description
    /// still null.
    /// </summary>
    private bool descriptionArrived;
    /// <summary>
    /// A picture that came before the popup. It belongs to this presenter until Setup hands it
    /// over, and is destroyed on disposal if that never happens.
    /// </summary>
    private GameObject? pendingImage;
    /// <summary>
    /// True only once Setup has attached the popup's events; Setup can return early without doing
    /// so.
    /// </summary>
    private bool bound;
    /// <summary>
    /// The presenters opened from here are held so that a newer one can replace them and
    /// OnDisposing can dispose them.
    /// </summary>
    private IPresenter? cardUpgradePresenter;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private IPresenter? heroPresenter;
    private TrainingPresenter? trainingPresenter;
    private TooltipStatsPresenter? statsPresenter;
    private TooltipPresenter? descPresenter;

    /// <summary>Where the description tooltip sits above the info button, in screen pixels.</summary>
    public static readonly System.Numerics.Vector2 DescriptionOffset = new(0, 40);

    /// <summary>Opened with the deck page's record: its offer is taken from it; selection starts allowed.</summary>
    public CardInfoPresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, IShopManager? shopManager, PlayerPrefsManager prefsManager, MetaCardsData.Card card, Action<UIConfiguration.Currency>? onMoreCurrency)
        : this(viewManager, playerManager, cardManager, card?.staticId ?? throw new ArgumentNullException(nameof(card)), prefsManager, onMoreCurrency, shopManager, card)
    {
        AllowSelection = true;
    }

    /// <summary>Opened by card id: the offer is looked up in the shop when there is one; selection starts off.</summary>
    public CardInfoPresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, ulong cardId, PlayerPrefsManager prefsManager, Action<UIConfiguration.Currency>? onMoreCurrency, IShopManager? shopManager)
        : this(viewManager, playerManager, cardManager, cardId, prefsManager, onMoreCurrency, shopManager, null)
    {
    }

    /// <summary>
    /// Both public constructors end here. The loads start at the end, after the fields their
    /// callbacks use have been set.
    /// </summary>
    private CardInfoPresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, ulong cardId, PlayerPrefsManager prefsManager, Action<UIConfiguration.Currency>? onMoreCurrency, IShopManager? shopManager, MetaCardsData.Card? card)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        this.shopManager = shopManager;
        this.onMoreCurrency = onMoreCurrency;
        this.card = card;
        this.cardId = cardId;
        // Settled before the loads start, because the picture, the description and the later map
        // lookups are all keyed by it.
        assetId = Registry.GetEntityComponent<GItem>(cardId)?.assetId ?? string.Empty;
        if (ContentInstancier.loader is null)
        {
            // A window shown alone has no asset source: no picture, no description, no maps.
            return;
        }
        // These two are not registered as dependant operations: their callbacks cope with a
        // missing popup, and OnDisposing disposes them by hand.
        cardImageOperation = ContentInstancier.GetCardImage(assetId, OnCardImageReceived);
        cardDescriptionOperation = ContentInstancier.GetCardDescription(assetId, OnDescriptionReceived);
        // The maps are registered with the base presenter, as Setup reads them directly and has no
        // later step that would fill in names or colours from a map that came late.
        AddDependantOperation(ContentInstancier.GetAssetMap("stats", map => statsMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("cards", map => cardMap = map as AssetMap));
        AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as AssetMap));
    }

    /// <summary>
    /// This flag and the two below are read when ApplyButtons runs, in Setup and after a purchase,
    /// so set them before presenting; a later change does not touch the buttons by itself.
    /// </summary>
    public bool AllowSelection { get; set; }

    public bool AllowUpgrade { get; set; }

    public bool AllowTry { get; set; }

    /// <summary>
    /// Called by Select before the popup stops; when it is null, Select only closes the popup.
    /// </summary>
    public Action? onEquipCard;

    public ulong CardId => cardId;

    public ulong OfferId => offerId;

    public UIConfiguration.ShopPrice? OfferPrice => offerPrice;

    public TrainingPresenter? Training => trainingPresenter;

    public NotEnoughCurrencyPresenter? NotEnough => notenoughPresenter;

    public IPresenter? Upgrading => cardUpgradePresenter;

    public IPresenter? NewHero => heroPresenter;

    public TooltipStatsPresenter? StatsTooltip => statsPresenter;

    public TooltipPresenter? DescriptionTooltip => descPresenter;

    /// <summary>
    /// Values are set first and events attached last, so an early return for missing data leaves a
    /// popup with no working actions.
    /// </summary>
    protected override void Setup()
    {
        var popup = view!;
        // Ownership of a picture that came early passes to the popup here; clearing the field
        // keeps OnDisposing from destroying a picture in use.
        popup.CardImage = pendingImage;
        pendingImage = null;
        popup.ClearStats();
        popup.CardStats = null;
        if (cardDescriptionOperation is null || descriptionArrived)
        {
            // Loads may end before the popup is ready: a description (or its failure) that came first is shown now.
            ShowStats();
        }
        var entity = Registry.GetEntity(cardId);
        var player = playerManager.GetPlayerData();
        var gCard = Registry.GetEntityComponent<GCard>(cardId);
        // Without the entity, the player or the card component nothing can be filled in, so the
        // popup gets an empty stat list, which also replaces what ShowStats set above.
        if (entity is null || player is null || gCard is null)
        {
            popup.CardStats = [];
            return;
        }
        var owned = cardManager.GetCardData(cardId);
        var rarity = (RarityMode)gCard.rarity;
        var hero = rarity == RarityMode.Legendary;
        // Heroes and ordinary cards have their entries in separate maps under the same kind of
        // key, the asset id.
        config = hero ? heroesMap?.GetItemConfig(assetId) : cardMap?.GetItemConfig(assetId);
        // A hero has no level of its own here: it shows the player's level, owned or not. Another
        // card shows its record's level, or 0 when not owned.
        var level = hero ? (int)player.level : owned?.level ?? 0;
        popup.CardLevel = level;
        if (config is not null)
        {
            popup.CardName = config.NameLocId;
        }
        popup.PossessAmount = (int)(owned?.amount ?? 0);
        popup.NextUpdateAmount = (int)(owned?.upgradeCardAmount ?? 0);
        popup.EnergyCost = gCard.commandPoints;
        popup.Rarity = rarity;
        // Only a CardMap knows the rarity colours; with a plain AssetMap the popup keeps its own
        // background.
        if (cardMap is CardMap colours)
        {
            popup.BackgroundColor = colours.GetColorForRarity(gCard.rarity);
        }
        popup.CardType = gCard.GetDisplayType();
        if (hero)
        {
            // The class entry sits in the stats map under a derived key: asset id "abc" gives
            // "abc_class".
            popup.ClassImage = statsMap?.GetItemConfig(assetId + "_class")?.picture;
            popup.HeroClass = assetId + "_class";
        }
        ApplyButtons(popup, owned, rarity, player);
        popup.onUpgrade += Upgrade;
        popup.onBuy += Buy;
        popup.onTry += Try;
        popup.onSelect += Select;
        popup.onInfo += OnShowDescription;
        popup.onShowInfo += OnShowInfo;
        // Tells OnDisposing that there are handlers to detach.
        bound = true;
    }

    /// <summary>
    /// Sets the buttons for one of two cases, a card the player has or one that may be on offer. It
    /// runs again after a purchase, so each case also switches off the buttons of the other.
    /// </summary>
    private void ApplyButtons(PopupCardInfo popup, MetaCardsData.Card? owned, RarityMode rarity, MetaPlayerData player)
    {
        var hero = rarity == RarityMode.Legendary;
        var tutorialDone = FTUEManager.IsFtueCompleted();
        if (owned is not null)
        {
            popup.IsBuyable = false;
            // Enough copies are needed and a requirement of 0 never qualifies: 12 copies of 10
            // pass, 9 of 10 do not. Gold is not looked at here; Upgrade checks it on the click and
            // asks for more.
            popup.IsUpgradable = (int)rarity is >= 0 and <= 3 && AllowSelection && owned.upgradeCardAmount != 0 && owned.amount >= owned.upgradeCardAmount;
            popup.ShowUpgrade = AllowUpgrade && !hero;
            popup.XpReward = (int)owned.upgradeXpAmount;
            popup.UpgradePrice = new UIConfiguration.ShopPrice((int)owned.upgradeGoldAmount, UIConfiguration.Currency.Gold);
            // An owned hero needs AllowTry, while a hero on offer further down can be tried
            // without it; both need the tutorial completed.
            popup.IsTryable = AllowTry && hero && tutorialDone;
            popup.IsSelectable = AllowSelection && !cardManager.IsCardInActiveDeck(cardId);
            return;
        }
        FindOffer(player);
        // The id must lie between 1 and 4294967294, which rules out 0, the value left when no
        // offer was found, and a price must be known too.
        var buyable = offerPrice is not null && offerId is >= 1 and <= 4294967294UL;
        popup.IsBuyable = buyable;
        if (buyable)
        {
            popup.BuyPrice = offerPrice!;
        }
        popup.IsUpgradable = false;
        popup.ShowUpgrade = false;
        popup.IsTryable = hero && buyable && tutorialDone;
        popup.IsSelectable = false;
    }

    /// <summary>
    /// The record's offer wins over the shop, even when its price is null. Otherwise the first
    /// entry for the player's league that sells this card is taken, at that league's price. With no
    /// match both offer fields keep their values.
    /// </summary>
    private void FindOffer(MetaPlayerData player)
    {
        if (card is not null)
        {
            offerId = card.offerId;
            offerPrice = card.price;
            return;
        }
        if (shopManager is null)
        {
            return;
        }
        foreach (var entryId in shopManager.GetShopEntriesForLeague(player.leagueId))
        {
            if (Registry.GetEntityComponent<GShopEntry>(entryId) is { } entry && entry.item == cardId)
            {
                offerId = entryId;
                offerPrice = new UIConfiguration.ShopPrice(entry.GetFinalPrice(player.leagueId), entry.Currency);
                return;
            }
        }
    }

    /// <summary>
    /// A null description is a failed load and still counts as arrived. When the popup does not
    /// exist yet, ShowStats returns and Setup calls it again.
    /// </summary>
    private void OnDescriptionReceived(CardDescription? received)
    {
        descriptionArrived = true;
        description = received;
        ShowStats();
    }

    /// <summary>Lists the stats of the description (none when it failed to load), once the popup exists.</summary>
    private void ShowStats()
    {
        // This can be reached from a load's callback, before the popup exists or after it is gone.
        if (IsDisposed || view is null || !EngineObject.IsAlive(view))
        {
            return;
        }
        var gCard = Registry.GetEntityComponent<GCard>(cardId);
        if (gCard is null)
        {
            view.CardStats = [];
            return;
        }
        List<CardStat> stats;
        // Stat data that cannot be read costs only the stat list: the failure is logged and the
        // rest of the popup still works. Other kinds of exception pass through.
        try
        {
            stats = Halvern.StaticData.Extractor.CardStatsExtractorFactory.GetStats(gCard, description);
        }
        catch (StaticDataException failure)
        {
            Kestrune.Debugging.DebugLogger.LogException(failure);
            stats = [];
        }
        // Substats are named now as well, because OnShowInfo hands them to the stats tooltip as
        // they are.
        foreach (var stat in stats)
        {
            Name(stat);
            foreach (var sub in stat.substats)
            {
                Name(sub);
            }
        }
        view.CardStats = stats.ToArray();
    }

    /// <summary>
    /// Writes the map's name and picture into the stat itself. An invalid stat, or one without a
    /// map entry, keeps what the extractor gave it.
    /// </summary>
    private void Name(CardStat stat)
    {
        if (!stat.isValid || statsMap?.GetItemConfig(stat.statId) is not { } entry)
        {
            return;
        }
        stat.nameLocId = entry.NameLocId;
        stat.picture = entry.picture;
    }

    /// <summary>
    /// The picture must end up with one owner: the live popup, pendingImage while there is no popup
    /// yet, or nobody, in which case it is destroyed so that it does not linger.
    /// </summary>
    private void OnCardImageReceived(GameObject? image)
    {
        if (image is null)
        {
            return;
        }
        if (view is not null && EngineObject.IsAlive(view) && !IsDisposed)
        {
            view.CardImage = image;
        }
        else if (view is null && !IsDisposed)
        {
            // Arrived before the popup was ready: set-up puts it in.
            pendingImage = image;
        }
        else
        {
            EngineObject.Destroy(image);
        }
    }

    /// <summary>
    /// Checks copies first, then gold, so a player short of both is told about the copies.
    /// </summary>
    public void Upgrade()
    {
        if (!IsPresenting || cardManager.GetCardData(cardId) is not { } owned || playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        if (owned.amount < owned.upgradeCardAmount)
        {
            // The check above keeps the difference positive: with 7 copies of 10 the popup reports
            // 3 missing.
            view?.ShowNotEnoughCard((int)(owned.upgradeCardAmount - owned.amount));
            return;
        }
        if (player.gold < owned.upgradeGoldAmount)
        {
            AskForMore(new UIConfiguration.ShopPrice((int)owned.upgradeGoldAmount, UIConfiguration.Currency.Gold));
            return;
        }
        // Passes on only valid stats with a positive multiplier or absolute value; with no stats
        // shown yet the list is empty.
        var stats = view?.CardStats is { } shown ? Array.FindAll(shown, s => s.isValid && (s.baseMulti > 0 || s.absolute > 0)) : [];
        var previous = cardUpgradePresenter;
        cardUpgradePresenter = new CardUpgradePresenter(viewManager, cardManager, owned, stats);
        cardUpgradePresenter.Present();
        Stop();
        previous?.Dispose();
    }

    /// <summary>
    /// Buys the offer when the balance of the price's own currency covers it; otherwise asks whether to get more of that
    /// currency. A purchase that could not be sent gives the popup back its input at once.
    /// </summary>
    public void Buy()
    {
        if (!IsPresenting || shopManager is null || playerManager.GetPlayerData() is not { } player || offerPrice is not { } price)
        {
            return;
        }
        // A price in gems is held against the gems; any other currency is held against the gold.
        var balance = price.Currency == UIConfiguration.Currency.Gems ? player.gems : player.gold;
        if (balance < price.Quantity)
        {
            AskForMore(price);
            return;
        }
        if (view is not null)
        {
            // Input stays blocked until the answer comes, so the same offer cannot be bought twice
            // from this popup meanwhile.
            view.Interactable = false;
        }
        var hero = Registry.GetEntityComponent<GCard>(cardId)?.rarity == (int)RarityMode.Legendary;
        shopManager.PurchaseItem(offerId, result =>
        {
            // The answer may come after the popup has stopped or gone, and is then ignored.
            if (!IsPresenting || view is null)
            {
                return;
            }
            view.Interactable = true;
            // A null result means no purchase took place: input is back and the offer stays as it
            // was.
            if (result is null)
            {
                return;
            }
            view.OnPurchase();
            if (hero)
            {
                ShowPurchasedHero();
            }
            else
            {
                Refill();
            }
        });
    }

    /// <summary>
    /// The previous question is passed in and the field takes the one returned, so OnDisposing
    /// reaches the latest.
    /// </summary>
    private void AskForMore(UIConfiguration.ShopPrice price) =>
        notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, price, notenoughPresenter, onMoreCurrency);

    /// <summary>
    /// A bought hero gets its own presentation, and this popup stops instead of being refilled.
    /// </summary>
    private void ShowPurchasedHero()
    {
        if (!IsPresenting)
        {
            return;
        }
        var previous = heroPresenter;
        heroPresenter = new NewHeroPresenter(viewManager, assetId);
        heroPresenter.Present();
        previous?.Dispose();
        Stop();
    }

    /// <summary>After buying a card the popup shows it owned: its values and buttons are set again.</summary>
    private void Refill()
    {
        if (view is null || playerManager.GetPlayerData() is not { } player || Registry.GetEntityComponent<GCard>(cardId) is not { } gCard)
        {
            return;
        }
        // The record is read again, as the purchase may have created it. If there is still none,
        // ApplyButtons takes the offer case once more. Events are not attached again, since
        // Setup's handlers are still in place.
        var owned = cardManager.GetCardData(cardId);
        view.PossessAmount = (int)(owned?.amount ?? 0);
        view.NextUpdateAmount = (int)(owned?.upgradeCardAmount ?? 0);
        view.CardLevel = owned?.level ?? 0;
        ApplyButtons(view, owned, (RarityMode)gCard.rarity, player);
    }

    /// <summary>
    /// The details of a stat (the stats of the unit a card spawns) in the stats tooltip, at the card's level moved by
    /// the stat's level offset, with the next level when the card can be upgraded now.
    /// </summary>
    public void OnShowInfo(CardStat stat, System.Numerics.Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (!IsPresenting)
        {
            return;
        }
        var owned = cardManager.GetCardData(cardId);
        var level = owned?.level ?? 0;
        if (Registry.GetEntityComponent<GCard>(cardId)?.rarity == (int)RarityMode.Legendary && playerManager.GetPlayerData() is { } player)
        {
            // Heroes follow the player's level, as in Setup.
            level = (int)player.level;
        }
        level += stat.substatLevelOffset;
        // Levels count from 0 and are shown from 1. A card at level 4 with an offset of -1 gives
        // level 3, shown as 4; if it can be upgraded, the tooltip also gets level 4 as the next
        // one.
        var unitLevel = Halvern.Economy.CardStatWidget.Format(Kestrune.Localisation.Localisation.GetLocaleText("gui", "cardinfo_unitlevel", "text"), level + 1);
        // The unit's name over its level, one to a line.
        var title = Halvern.Economy.CardStatWidget.StatText(stat.substatName) + "\n" + unitLevel;
        var upgradable = owned is not null && owned.upgradeCardAmount != 0 && owned.amount >= owned.upgradeCardAmount;
        var previous = statsPresenter;
        // Passing the same level twice is how the tooltip is told that there is no next level to
        // compare.
        statsPresenter = new TooltipStatsPresenter(viewManager, title, stat.substats, stat.subrarity, level, upgradable ? level + 1 : level, screenPosition);
        statsPresenter.Present();
        previous?.Dispose();
    }

    /// <summary>The card's description in a text tooltip above the info button.</summary>
    public void OnShowDescription(System.Numerics.Vector2 screenPosition)
    {
        if (!IsPresenting)
        {
            return;
        }
        // A card without its map entry still has its description under the usual id.
        var id = config?.DescLocId ?? assetId + "_desc";
        var previous = descPresenter;
        descPresenter = new TooltipPresenter(viewManager, new TooltipData(id, "item", screenPosition, DescriptionOffset, PopupTooltip.Orienation.top));
        descPresenter.Present();
        previous?.Dispose();
    }

    /// <summary>
    /// The popup is not stopped here, unlike in Upgrade and Select; the training presenter opens
    /// while this one goes on presenting.
    /// </summary>
    public void Try()
    {
        if (!IsPresenting)
        {
            return;
        }
        var previous = trainingPresenter;
        trainingPresenter = new TrainingPresenter(viewManager, prefsManager, cardId);
        trainingPresenter.Present();
        previous?.Dispose();
    }

    public void Select()
    {
        if (!IsPresenting)
        {
            return;
        }
        // The callback runs before Stop, while this presenter is still presenting.
        onEquipCard?.Invoke();
        Stop();
    }

    protected override void OnDisposing()
    {
        // Only a picture that Setup never took is still here; one already handed over is the
        // popup's.
        if (pendingImage is not null)
        {
            EngineObject.Destroy(pendingImage);
            pendingImage = null;
        }
        cardImageOperation?.DisposeOperation();
        cardDescriptionOperation?.DisposeOperation();
        trainingPresenter?.Dispose();
        heroPresenter?.Dispose();
        cardUpgradePresenter?.Dispose();
        notenoughPresenter?.Dispose();
        statsPresenter?.Dispose();
        descPresenter?.Dispose();
        // Handlers are detached before the base class disposes, while view can still be reached,
        // and only if Setup attached them.
        if (view is not null && bound)
        {
            view.onUpgrade -= Upgrade;
            view.onBuy -= Buy;
            view.onTry -= Try;
            view.onSelect -= Select;
            view.onInfo -= OnShowDescription;
            view.onShowInfo -= OnShowInfo;
        }
        base.OnDisposing();
    }
}
