using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Presenter;

/// <summary>
/// The hero selection: every hero of the static data with its state for the player, sorted by score; a tapped hero
/// opens its card info, from which an owned hero is equipped, an offered one bought or one tried in training.
/// </summary>
public sealed class HeroSelectionPresenter : BlurPresenter<PopupHeroSelection>
{
    private readonly IShopManager shopManager;
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private readonly List<PopupHeroSelection.UIHeroData> uiHeroData = new();
    private readonly Action<string, string> onCardChanged;
    private AssetMap? heroesMap;
    private CardInfoPresenter? cardPresenter;
    private bool listening;

    public HeroSelectionPresenter(IViewManager viewManager, IShopManager shopManager, IPlayerManager playerManager, ICardManager cardManager, PlayerPrefsManager prefsManager, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        this.onMoreCurrency = onMoreCurrency;
        onCardChanged = OnCardChanged;
        if (ContentInstancier.loader is not null)
        {
            // Without an asset source (a window shown alone) the tiles show no pictures.
            AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroesMap = map as AssetMap));
        }
    }

    public IReadOnlyList<PopupHeroSelection.UIHeroData> Heroes => uiHeroData;

    public CardInfoPresenter? CardInfo => cardPresenter;

    /// <summary>Opens the card info of a hero.</summary>
    public void OnHeroSelected(ulong heroId)
    {
        var previous = cardPresenter;
        cardPresenter = new CardInfoPresenter(viewManager, playerManager, cardManager, heroId, prefsManager, OnMoreCurrency, shopManager)
        {
            AllowSelection = true,
            AllowTry = true,
        };
        cardPresenter.onEquipCard = () => EquipHero(heroId);
        previous?.Dispose();
        cardPresenter.Present();
    }

    /// <summary>Puts an owned hero at position 0 of the active deck and closes the list, whatever the library answers.</summary>
    public void EquipHero(ulong heroId)
    {
        if (!IsPresenting || cardManager.GetCardData(heroId) is not { } owned)
        {
            return;
        }
        var deck = cardManager.GetDeckData()?.activeDeck ?? 0;
        cardManager.AddCardToDeck(owned.slot, 0, deck);
        Stop();
    }

    public void OnMoreCurrency(UIConfiguration.Currency currency)
    {
        Stop();
        onMoreCurrency?.Invoke(currency);
    }

    protected override void Setup()
    {
        InitData();
        UpdateData();
        view!.onHeroSelected = OnHeroSelected;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        UpdateData();
        if (!listening)
        {
            listening = true;
            cardManager.ListenCardChanges(onCardChanged);
        }
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        StopListening();
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        StopListening();
        cardPresenter?.Dispose();
        cardPresenter = null;
    }

    private void StopListening()
    {
        if (listening)
        {
            listening = false;
            cardManager.StopListeningCard(onCardChanged);
        }
    }

    private void OnCardChanged(string path, string json)
    {
        if (IsPresenting)
        {
            UpdateData();
        }
    }

    private void InitData()
    {
        uiHeroData.Clear();
        foreach (var id in Registry.Cards)
        {
            if (Registry.GetEntityComponent<GCard>(id) is not { rarity: > 3 })
            {
                continue;
            }
            var asset = Registry.GetEntityComponent<GItem>(id)?.assetId;
            var league = Registry.GetLeagueForCard(id);
            uiHeroData.Add(new PopupHeroSelection.UIHeroData
            {
                staticId = id,
                sprite = heroesMap?.GetItemConfig(asset)?.picture,
                leagueLocId = (league?.sceneAssetId ?? string.Empty) + "_name",
            });
        }
    }

    /// <summary>
    /// States afresh: owned heroes are available (or selected), the others carry the price of the league's current
    /// offer or none, so a hero no longer offered shows no price. A missing deck or hero marks none selected.
    /// </summary>
    private void UpdateData()
    {
        if (view is null)
        {
            return;
        }
        var player = playerManager.GetPlayerData();
        var deckHero = cardManager.GetActiveDeck() is { Length: > 0 } deck ? deck[0]?.staticId ?? 0 : 0;
        var entries = player is null ? [] : shopManager.GetShopEntriesForLeague(player.leagueId);
        foreach (var hero in uiHeroData)
        {
            hero.offerPrice = null;
            if (cardManager.GetCardData(hero.staticId) is not null)
            {
                hero.isLocked = false;
                hero.isSelected = deckHero == hero.staticId;
                continue;
            }
            hero.isSelected = false;
            foreach (var entryId in entries)
            {
                if (Registry.GetEntityComponent<GShopEntry>(entryId) is { } entry && entry.item == hero.staticId)
                {
                    hero.offerPrice = new UIConfiguration.ShopPrice(entry.GetFinalPrice(player!.leagueId), entry.Currency);
                }
            }
            hero.isLocked = !hero.isSoon && hero.offerPrice is null;
        }
        view.HeroCollection = uiHeroData;
    }
}
