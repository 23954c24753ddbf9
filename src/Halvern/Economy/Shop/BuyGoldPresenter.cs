using Halvern.Content;
using Halvern.Manager;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The confirm popup of one gold pack at the league's price: Buy with enough gems hands the purchase and its reveal to
/// the owned purchase presenter and closes.
/// </summary>
public sealed class BuyGoldPresenter : BuyPresenter<PopupBuyGold>
{
    private readonly ulong offerId;
    private readonly ulong offerLeagueId;
    private readonly BuyOfferPresenter buyOfferPresenter;
    private AssetMap? shopMap;

    public BuyGoldPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, ulong offerId, ulong offerLeagueId, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager, playerManager, shopManager, onMoreCurrency)
    {
        this.offerId = offerId;
        this.offerLeagueId = offerLeagueId;
        buyOfferPresenter = new BuyOfferPresenter(viewManager, shopManager, cardManager, offerId);
        AddDependantOperation(ContentInstancier.GetAssetMap("shop", map => shopMap = map as AssetMap));
    }

    public BuyOfferPresenter Purchase => buyOfferPresenter;

    protected override ulong AnalyticsItemId => offerId;

    protected override void Setup()
    {
        var window = view!;
        if (ShopManager.GetOffer(offerId) is { } entry)
        {
            Price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offerLeagueId), entry.Currency);
            window.Price = Price;
            window.Amount = entry.GetFinalAmount(offerLeagueId);
            // A pack without a picture entry shows neither name nor picture.
            if (shopMap?.GetItemConfig(entry.assetId) is { } config)
            {
                window.ItemNameId = config.NameLocId;
                window.ItemImage = config.picture;
            }
        }
        base.Setup();
    }

    protected override void ConnectBuy(PopupBuyGold window, Action? buy) => window.onBuy = buy;

    protected override void StartPurchase()
    {
        view!.Interactable = false;
        HandOver(buyOfferPresenter);
    }

    protected override void DisposePurchase() => buyOfferPresenter.Dispose();
}
