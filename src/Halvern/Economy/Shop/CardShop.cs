using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>The daily card offers with the countdown to their renewal; a tap reports the offer's guid.</summary>
public sealed class CardShop : BaseShop
{
    /// <summary>Seconds between the "newOffer" animations of two neighbouring tiles.</summary>
    public const float DelayStep = 0.3f;

    public new Action<string>? onClickOffer;
    public Countdown? timer;

    public DateTime RefreshDate
    {
        set
        {
            if (timer is not null)
            {
                timer.eta = value;
            }
        }
    }

    protected override void AddOffer(ShopOffer offer, int index)
    {
        base.AddOffer(offer, index);
        if (LastWidget is CardShopWidget widget && offer is CardOffer card)
        {
            widget.Bought = card.bought;
            widget.Card = card.cardId;
            widget.UpgradeAmount = card.upgradeAmount;
            widget.PossessAmount = card.possessAmount;
            widget.IsNewCard = card.isNewCard;
            widget.IsNewOffer = card.isNewOffer;
            widget.Delay = index * DelayStep;
            var guid = card.guid;
            widget.onClick = () => onClickOffer?.Invoke(guid);
        }
    }
}
