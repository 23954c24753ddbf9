using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The confirm popup of a hero sold as a shop entry. The price is tested in its own currency, like every other
/// popup's; a failed purchase leaves the popup open and taking input again.
/// </summary>
public sealed class BuyHeroPresenter : Presenter<PopupBuyHero>
{
    private readonly ulong offerId;
    private readonly ulong offerLeagueId;
    private readonly IShopManager shopManager;
    private readonly IPlayerManager playerManager;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private readonly RewardReveal heroReveal;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private AssetMap? heroMap;
    private UIConfiguration.ShopPrice price = new(0, UIConfiguration.Currency.unknown);
    private bool buying;

    public BuyHeroPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ulong offerId, ulong offerLeagueId, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.offerId = offerId;
        this.offerLeagueId = offerLeagueId;
        this.onMoreCurrency = onMoreCurrency;
        heroReveal = new RewardReveal(viewManager, null);
        AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroMap = map as AssetMap));
    }

    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    /// <summary>The new-hero popup of the bought hero, once the purchase succeeded.</summary>
    public NewHeroPresenter? HeroPopup => heroReveal.HeroPresenter;

    protected override void Setup()
    {
        var window = view!;
        if (shopManager.GetOffer(offerId) is { } entry)
        {
            price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offerLeagueId), entry.Currency);
            window.Price = price;
            var asset = StaticData.StaticData.GetEntityComponent<GItem>(entry.item)?.assetId ?? string.Empty;
            window.ItemNameId = asset + "_name";
            window.ItemImage = heroMap?.GetItemConfig(asset)?.picture;
        }
        window.onBuy += Buy;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        MetaAnalytics.Event(MetaAnalytics.ViewItem, MetaAnalytics.Id(MetaAnalytics.ItemId, offerId));
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onBuy -= Buy;
        }
        notenoughPresenter?.Dispose();
        notenoughPresenter = null;
        heroReveal.Dispose();
    }

    private void Buy()
    {
        if (!IsPresenting || buying || playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        if (!ShopBalance.IsEnough(player, price))
        {
            notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, price, notenoughPresenter, onMoreCurrency);
            return;
        }
        buying = true;
        view!.Interactable = false;
        shopManager.PurchaseItem(offerId, result =>
        {
            buying = false;
            if (!IsPresenting || view is null)
            {
                return;
            }
            view.Interactable = true;
            if (result is not null)
            {
                view.OnPurchase();
                Stop();
                heroReveal.ShowHeroes(result);
            }
        });
    }
}
