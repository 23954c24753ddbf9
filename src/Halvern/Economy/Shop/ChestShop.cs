namespace Halvern.UI.Lobby.Shop;

/// <summary>The chests for sale, each tile with its chest picture and arena.</summary>
public sealed class ChestShop : BaseShop
{
    protected override void AddOffer(ShopOffer offer, int index)
    {
        base.AddOffer(offer, index);
        if (LastWidget is ChestShopWidget widget && offer is ChestOffer chest)
        {
            widget.LeagueNameId = chest.leagueNameId;
            widget.InstanceWidget(chest.chestId);
        }
    }
}
