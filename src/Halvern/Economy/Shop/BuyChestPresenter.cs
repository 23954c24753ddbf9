using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The chest information popup of a chest offer, in its shop state: what the chest may hold and its league price.
/// Buy with enough gems hands the purchase to the owned chest opener, which opens the chest at once from where the
/// popup showed it; a short balance asks the missing-currency question.
/// </summary>
public sealed class BuyChestPresenter : ChestPresenter<PopupChestInfo>
{
    private readonly ulong offerId;
    private readonly ulong offerLeagueId;
    private readonly IPlayerManager playerManager;
    private readonly IShopManager shopManager;
    private readonly ChestOfferOpenPresenter offerOpener;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private UIConfiguration.ShopPrice price = new(0, UIConfiguration.Currency.unknown);
    private bool buying;

    public BuyChestPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, ulong offerId, ulong offerLeagueId, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.offerId = offerId;
        this.offerLeagueId = offerLeagueId;
        this.onMoreCurrency = onMoreCurrency;
        offerOpener = new ChestOfferOpenPresenter(viewManager, shopManager, cardManager, offerId);
    }

    public ChestOfferOpenPresenter Opener => offerOpener;

    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    protected override void Setup()
    {
        base.Setup();
        var window = view!;
        window.ChestType = PopupChestInfo.EChestType.shop;
        if (shopManager.GetOffer(offerId) is { } entry)
        {
            price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offerLeagueId), entry.Currency);
            window.ShopPrice = price;
            SetChestData(StaticData.StaticData.GetEntity(entry.item));
            window.ChestAssetId = StaticData.StaticData.GetEntityComponent<GItem>(entry.item)?.assetId ?? string.Empty;
        }
        window.onBuy = Buy;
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
            view.onBuy = null;
        }
        notenoughPresenter?.Dispose();
        notenoughPresenter = null;
        offerOpener.Dispose();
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
        offerOpener.SetSource(view!.ChestPosition);
        offerOpener.Present();
        Stop();
    }
}
