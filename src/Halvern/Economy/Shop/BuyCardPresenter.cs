using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using CardOffer = Halvern.UI.Lobby.Shop.CardOffer;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The confirm popup of one daily card: Buy with enough gold or gems hands the purchase and its reveal to the owned
/// purchase presenter and closes.
/// </summary>
public sealed class BuyCardPresenter : BuyPresenter<PopupBuyCard>
{
    private readonly CardOffer offer;
    private readonly BuyOfferPresenter buyOfferPresenter;

    public BuyCardPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, CardOffer offer, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager, playerManager, shopManager, onMoreCurrency)
    {
        this.offer = offer ?? throw new ArgumentNullException(nameof(offer));
        Price = offer.price;
        // Daily cards are sold as their own shop entries; the library marks the offer bought.
        buyOfferPresenter = new BuyOfferPresenter(viewManager, shopManager, cardManager, offer.offerId);
    }

    public BuyOfferPresenter Purchase => buyOfferPresenter;

    protected override ulong AnalyticsItemId => offer.offerId;

    protected override void Setup()
    {
        var window = view!;
        window.Card = offer.cardId;
        window.Rarity = StaticData.StaticData.GetEntityComponent<GCard>(offer.cardId)?.rarity ?? 0;
        window.Amount = offer.amount;
        window.Price = offer.price;
        window.UpgradeAmount = offer.upgradeAmount;
        window.PossessAmount = offer.possessAmount;
        base.Setup();
    }

    protected override void ConnectBuy(PopupBuyCard window, Action? buy) => window.onBuy = buy;

    protected override void StartPurchase()
    {
        view!.Interactable = false;
        HandOver(buyOfferPresenter);
    }

    protected override void DisposePurchase() => buyOfferPresenter.Dispose();
}
