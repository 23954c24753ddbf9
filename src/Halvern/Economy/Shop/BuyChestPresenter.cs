using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The chest information popup of a chest offer, in its shop state: what the chest may hold and its league price.
/// Buy with enough gems hands the purchase to the owned chest opener, which opens the chest at once from where the
/// popup showed it.
/// </summary>
public sealed class BuyChestPresenter : BuyPresenter<PopupChestInfo>
{
    private readonly ulong offerId;
    private readonly ulong offerLeagueId;
    private readonly ChestOfferOpenPresenter offerOpener;

    public BuyChestPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, ulong offerId, ulong offerLeagueId, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager, playerManager, shopManager, onMoreCurrency)
    {
        this.offerId = offerId;
        this.offerLeagueId = offerLeagueId;
        offerOpener = new ChestOfferOpenPresenter(viewManager, shopManager, cardManager, offerId);
    }

    public ChestOfferOpenPresenter Opener => offerOpener;

    protected override ulong AnalyticsItemId => offerId;

    protected override void Setup()
    {
        var window = view!;
        window.onShowMoreInfo = DropChances.Show;
        window.ChestType = PopupChestInfo.EChestType.shop;
        if (ShopManager.GetOffer(offerId) is { } entry)
        {
            Price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offerLeagueId), entry.Currency);
            window.ShopPrice = Price;
            ChestPresenter<PopupChestInfo>.FillChestData(window, StaticData.StaticData.GetEntity(entry.item));
            window.ChestAssetId = StaticData.StaticData.GetEntityComponent<GItem>(entry.item)?.assetId ?? string.Empty;
        }
        base.Setup();
    }

    protected override void ConnectBuy(PopupChestInfo window, Action? buy) => window.onBuy = buy;

    protected override void StartPurchase()
    {
        offerOpener.SetSource(view!.ChestPosition);
        HandOver(offerOpener);
    }

    protected override void DisposePurchase() => offerOpener.Dispose();
}
