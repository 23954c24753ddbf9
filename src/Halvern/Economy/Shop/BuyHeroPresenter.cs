using Halvern.Content;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The confirm popup of a hero sold as a shop entry. The price is tested in its own currency, like every other
/// popup's; a failed purchase leaves the popup open and taking input again.
/// </summary>
public sealed class BuyHeroPresenter : BuyPresenter<PopupBuyHero>
{
    private readonly ulong offerId;
    private readonly ulong offerLeagueId;
    private readonly RewardReveal heroReveal;
    private AssetMap? heroMap;

    public BuyHeroPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ulong offerId, ulong offerLeagueId, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager, playerManager, shopManager, onMoreCurrency)
    {
        this.offerId = offerId;
        this.offerLeagueId = offerLeagueId;
        heroReveal = new RewardReveal(viewManager, null);
        AddDependantOperation(ContentInstancier.GetAssetMap("heroes", map => heroMap = map as AssetMap));
    }

    protected override ulong AnalyticsItemId => offerId;

    /// <summary>The new-hero popup of the bought hero, once the purchase succeeded.</summary>
    public NewHeroPresenter? HeroPopup => heroReveal.HeroPresenter;

    protected override void Setup()
    {
        var window = view!;
        if (ShopManager.GetOffer(offerId) is { } entry)
        {
            Price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offerLeagueId), entry.Currency);
            window.Price = Price;
            var asset = StaticData.StaticData.GetEntityComponent<GItem>(entry.item)?.assetId ?? string.Empty;
            window.ItemNameId = asset + "_name";
            window.ItemImage = heroMap?.GetItemConfig(asset)?.picture;
        }
        base.Setup();
    }

    protected override void ConnectBuy(PopupBuyHero window, Action? buy) => window.onBuy = buy;

    protected override void DisposePurchase() => heroReveal.Dispose();

    protected override void StartPurchase()
    {
        view!.Interactable = false;
        ShopManager.PurchaseItem(offerId, OnPurchase);
    }

    private void OnPurchase(RewardResult? result)
    {
        PurchaseEnded();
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
    }
}
