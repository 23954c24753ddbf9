using Halvern.Content;
using Halvern.Manager;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The confirm popup of one gold pack at the league's price: Buy with enough gems hands the purchase and its reveal to
/// the owned purchase presenter and closes; a short balance asks the missing-currency question.
/// </summary>
public sealed class BuyGoldPresenter : Presenter<PopupBuyGold>
{
    private readonly ulong offerId;
    private readonly ulong offerLeagueId;
    private readonly IShopManager shopManager;
    private readonly IPlayerManager playerManager;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private readonly BuyOfferPresenter buyOfferPresenter;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private AssetMap? shopMap;
    private UIConfiguration.ShopPrice price = new(0, UIConfiguration.Currency.unknown);
    private bool buying;

    public BuyGoldPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, ulong offerId, ulong offerLeagueId, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.offerId = offerId;
        this.offerLeagueId = offerLeagueId;
        this.onMoreCurrency = onMoreCurrency;
        buyOfferPresenter = new BuyOfferPresenter(viewManager, shopManager, cardManager, offerId);
        AddDependantOperation(ContentInstancier.GetAssetMap("shop", map => shopMap = map as AssetMap));
    }

    public BuyOfferPresenter Purchase => buyOfferPresenter;

    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    protected override void Setup()
    {
        var window = view!;
        if (shopManager.GetOffer(offerId) is { } entry)
        {
            price = new UIConfiguration.ShopPrice(entry.GetFinalPrice(offerLeagueId), entry.Currency);
            window.Price = price;
            window.Amount = entry.GetFinalAmount(offerLeagueId);
            // A pack without a picture entry shows neither name nor picture.
            if (shopMap?.GetItemConfig(entry.assetId) is { } config)
            {
                window.ItemNameId = config.NameLocId;
                window.ItemImage = config.picture;
            }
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
        buyOfferPresenter.Dispose();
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
        buyOfferPresenter.Present();
        Stop();
    }
}
