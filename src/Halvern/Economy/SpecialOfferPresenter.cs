using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>The special offer popup. Until the economy's own popup arrives, a plain notice naming it.</summary>
public sealed class SpecialOfferPresenter : NoticePresenter
{
    public SpecialOfferPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, string specialOfferGuid, Action<Halvern.Windows.UIConfiguration.Currency> onMoreCurrency)
        : base(viewManager, "Special offer", specialOfferGuid)
    {
        _ = (playerManager, shopManager, cardManager, onMoreCurrency);
    }
}
